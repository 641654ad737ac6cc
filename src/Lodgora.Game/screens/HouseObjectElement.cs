/*
 * Fills a reusable store card for one piece of furniture and carries its purchase through.
 * Initialize stores the piece, the house and the full prices; UpdateButtonInteractable then works
 * out the amount due, picks the buy group to show and sets the button, and balance changes
 * re-enter through OnCoinChanged. A click either pays or starts a rewarded video, and both routes
 * go through Spawn, the static event and ReportPurchase. The event's subscriber list is also the
 * test of whether a house can receive a piece, so a house has to subscribe before a card can sell
 * to it.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A furniture card of the store (pooled, kind UIStoreElement): icon, price (with a coupon: the discounted and
/// the struck-out price), the income it adds, and the buy button; the 3rd-slot tier-3 piece is sold for tickets,
/// or for a video when the tickets are short. A purchase makes the piece for the house and announces it.
/// </summary>
public partial class HouseObjectElement : Component
{
    /// <summary>
    /// The subscribers sit in the current world's services, not in a static field, so the static
    /// event and HouseTakesPurchases both act on whichever world is current at the time of the
    /// call.
    /// </summary>
    private sealed class State { public Action<HouseObjectBase, Transform?, Transform?, HouseController>? Selected; }
    private static State S => World.Current.Services.Get<State>();

    public const string PurchaseType = "FurnitureBought";

    /// <summary>Raised after a purchase: the object just made for the house, its deliver point, the truck point and the house.</summary>
    public static event Action<HouseObjectBase, Transform?, Transform?, HouseController>? NewHouseObjectSelected
    {
        add => S.Selected += value;
        remove => S.Selected -= value;
    }

    /// <summary>Announces a purchase.</summary>
    public static void RaiseNewHouseObjectSelected(HouseObjectBase o, Transform? deliverPoint, Transform? truckPoint, HouseController house)
        => S.Selected?.Invoke(o, deliverPoint, truckPoint, house);

    /// <summary>True while the house takes purchases (its store pad subscribes the house before the store opens).</summary>
    public static bool HouseTakesPurchases(HouseController house)
        => S.Selected?.GetInvocationList().Any(d => ReferenceEquals(d.Target, house)) ?? false;

    [SerializeField] private Image? _objectIcon;
    [SerializeField] private Text? _objectCost;
    [SerializeField] private Text? _objectDiscountedCost;
    [SerializeField] private Text? _objectWithOutDiscountCost;
    [SerializeField] private Text? _discountAmountText;
    [SerializeField] private Text? _reqTicketCount;
    [SerializeField] private Text? _reqTicketCountWithDiscount;
    [SerializeField] private Text? _reqTicketCountWithoutDiscount;
    [SerializeField] private Text? _discountAmountTextTicket;
    [SerializeField] private Text? _incomeUpgradeText;
    [SerializeField] private Button? _button;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButton;
    [SerializeField] private GameObject? _normalBuyGroup;
    [SerializeField] private GameObject? _discountedBuyGroup;
    [SerializeField] private GameObject? _ticketedBuyGroup;
    [SerializeField] private GameObject? _discountedTicketBuyGroup;
    [SerializeField] private Image? _bgImage;
    [SerializeField] private Color _greenBgSprite = UiPalette.Green;
    [SerializeField] private Color _blueBgSprite = UiPalette.Blue;
    [SerializeField] private Color _unaffordableBg = UiPalette.Gray;
    [SerializeField] private Text? _iconFallback;

    private HouseObjectData? _houseObjectData;
    private Transform? _objectDeliverPoint;
    private Transform? _truckDeliverPos;
    private HouseController? _house;
    private bool _isTicketed;
    /// <summary>
    /// Full cash price after the house factor; it stays untouched so that the amount due can be
    /// recomputed from it on every refresh without discounting twice.
    /// </summary>
    private int _objectPriceWithOutDiscount;
    /// <summary>
    /// Cash amount due, written only by the cash branch of ToggleBuyOptions; on a ticket card it
    /// keeps whatever an earlier fill left.
    /// </summary>
    private int _objectPrice;
    private int _reqTicketsWithoutDiscount;
    /// <summary>
    /// Tickets due, written only by the ticket branch of ToggleBuyOptions, so that method has to
    /// run before this is compared with the balance.
    /// </summary>
    private int _reqTickets;
    /// <summary>
    /// Coupon percentage, with 0 meaning no coupon. It is read once per Initialize, so a coupon
    /// gained or spent later does not show on this card until it is filled again.
    /// </summary>
    private int _currentDiscount;
    private bool _isInitialized;

    public HouseObjectData? Data => _houseObjectData;
    /// <summary>
    /// The ticket flag alone is not enough: with the ticket system switched off in the config, the
    /// same piece is shown and sold for cash.
    /// </summary>
    public bool IsTicketCard => _isTicketed && GameConfig.TicketSystemEnabled;
    public int Price => _objectPrice;
    public int PriceWithoutDiscount => _objectPriceWithOutDiscount;
    public int TicketPrice => _reqTickets;
    /// <summary>
    /// Reads back the cash label that the current coupon state fills, and gives an empty string
    /// when that label is not wired.
    /// </summary>
    public string PriceText => _currentDiscount != 0 ? _objectDiscountedCost?.Value ?? "" : _objectCost?.Value ?? "";
    public string IncomeText => _incomeUpgradeText?.Value ?? "";
    public bool BuyInteractable => _button is not null && _button.Interactable;
    public Button? BuyButton => _button;
    public bool AdShown => _rewardedButton is not null && _rewardedButton.GameObject.ActiveSelf;

    /// <summary>Scene wiring: the label drawn in place of a missing icon (the kind's name and the tier's stars).</summary>
    public void SetIconFallback(Text label) => _iconFallback = label;

    /// <summary>Scene wiring of the card's parts.</summary>
    public void SetParts(Image icon, Text cost, Text discountedCost, Text fullCost, Text discount, Text tickets, Text ticketsDiscounted,
        Text ticketsFull, Text ticketDiscount, Text income, Button button, RewardedButtonBehaviour rewarded,
        GameObject normal, GameObject discounted, GameObject ticketed, GameObject discountedTicket, Image background)
    {
        _objectIcon = icon;
        _objectCost = cost;
        _objectDiscountedCost = discountedCost;
        _objectWithOutDiscountCost = fullCost;
        _discountAmountText = discount;
        _reqTicketCount = tickets;
        _reqTicketCountWithDiscount = ticketsDiscounted;
        _reqTicketCountWithoutDiscount = ticketsFull;
        _discountAmountTextTicket = ticketDiscount;
        _incomeUpgradeText = income;
        _button = button;
        _rewardedButton = rewarded;
        _normalBuyGroup = normal;
        _discountedBuyGroup = discounted;
        _ticketedBuyGroup = ticketed;
        _discountedTicketBuyGroup = discountedTicket;
        _bgImage = background;
    }

    protected override void Awake()
    {
        // Clicks are wired once here and not in Initialize, because a pooled card is filled many
        // times and a second listener would run the purchase twice per click. The parts have to be
        // set before this runs, as missing ones are skipped.
        _button?.OnClick.AddListener(OnBuyButtonClicked);
        _rewardedButton?.RewardedButton?.OnClick.AddListener(OnRewardedHoButtonClicked);
    }

    protected override void OnDestroy()
    {
        // A card that was never filled has no subscriptions to drop, and without a current world
        // the stats are not looked up.
        if (!_isInitialized || !World.HasCurrent) return;
        foreach (var key in new[] { "CurrencyAmount", "TicketAmount" })
            if (PlayerStats.Registry.TryGetValue(key, out var s)) s.Changed -= OnCoinChanged;
    }

    /// <summary>The coupon price: truncate(p + (p × d) × −0.01) in single precision.</summary>
    public static int DiscountedPrice(int price, int discount) => (int)(price + (price * discount) * -0.01f);

    /// <summary>
    /// Can be called again on the same card for another piece. The prices and the coupon have to be
    /// stored before the refresh calls at the end, which derive the amounts due from them.
    /// </summary>
    public void Initialize(HouseObjectData data, Transform? deliverPoint, Transform? truckPoint, HouseController house, float housePriceFactor, bool isTicketed)
    {
        if (!_isInitialized)
        {
            // Subscribes on the first fill only; the flag keeps a reused card from handling each
            // balance change several times.
            foreach (var key in new[] { "CurrencyAmount", "TicketAmount" })
                if (PlayerStats.Registry.TryGetValue(key, out var s)) s.Changed += OnCoinChanged;
            _isInitialized = true;
        }
        _houseObjectData = data;
        _objectDeliverPoint = deliverPoint;
        _truckDeliverPos = truckPoint;
        _house = house;
        _isTicketed = isTicketed;
        // The piece's own icon wins, then the generated one; when both are null the image is
        // disabled and the text label takes its place.
        var sprite = data.Icon ?? data.GetGeneratedIcon();
        if (_objectIcon is not null)
        {
            _objectIcon.Sprite = sprite;
            _objectIcon.Enabled = sprite is not null;
        }
        if (_iconFallback is not null)
        {
            _iconFallback.GameObject.SetActive(sprite is null);
            // A tier outside the three named ones gives 0 stars, so the label is just the name and
            // a line break; Tier2 gives the name with two stars below it.
            int stars = data.ObjectTier switch { ObjectTier.Tier1 => 1, ObjectTier.Tier2 => 2, ObjectTier.Tier3 => 3, _ => 0 };
            _iconFallback.Value = Localization.Get("Other/" + data.HouseObjectType) + "\n" + new string('★', stars);
        }
        // The cast drops the fraction: a map price of 150 with a factor of 1.25 is 187.5 and
        // becomes 187. The coupon is applied later, to this already truncated value.
        _objectPriceWithOutDiscount = (int)(data.GetObjectPrice(house.Map) * housePriceFactor);
        _currentDiscount = DiscountController.Instance?.GetCurrentDiscountAmount() ?? 0;
        // Fetched for cash cards too, since IsTicketCard decides the currency at each refresh.
        _reqTicketsWithoutDiscount = data.GetObjectReqTicket(house);
        UpdateIncomeUpgradeText();
        ToggleBuyOptions();
        ToggleButtonInteractability(true);
        UpdateButtonInteractable();
    }

    private void UpdateIncomeUpgradeText()
    {
        if (_incomeUpgradeText is null || _houseObjectData is null || _house is null) return;
        var economy = EconomyManager.Instance;
        // Base income for the map and tier times the factor of the house's cost level, truncated:
        // 15 × 1.5 = 22.5 shows as +22. Without an economy manager the label reads +0.
        int income = economy is null ? 0
            : (int)(economy.GetEconomyStatValue(EconomyStatKey.HouseObjectIncomeImpactList, _house.Map, (int)_houseObjectData.ObjectTier)
                    * economy.GetHouseObjectIncomeFactorByHouse(_house.HouseCostLevel));
        _incomeUpgradeText.Value = "+" + income.ToString(CultureInfo.InvariantCulture);
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Computes the amount due and leaves at most one of the four buy groups and the video button
    /// showing. Each path also switches off what it does not use, because a pooled card may still
    /// show the groups of its previous piece.
    /// </summary>
    private void ToggleBuyOptions()
    {
        // Starts from green so that blue or grey from an earlier state does not linger; later
        // steps may paint over it.
        if (_bgImage is not null) _bgImage.Color = _greenBgSprite;
        string percent = "%" + Int(_currentDiscount);
        if (IsTicketCard)
        {
            GameObject? shown;
            if (_currentDiscount != 0)
            {
                // With 10 tickets and a 25 percent coupon this is 10 − 2.5 = 7.5, cut to 7.
                _reqTickets = DiscountedPrice(_reqTicketsWithoutDiscount, _currentDiscount);
                if (_reqTicketCountWithDiscount is not null) _reqTicketCountWithDiscount.Value = Int(_reqTickets);
                if (_reqTicketCountWithoutDiscount is not null) _reqTicketCountWithoutDiscount.Value = Int(_reqTicketsWithoutDiscount);
                if (_discountAmountTextTicket is not null) _discountAmountTextTicket.Value = percent;
                shown = _discountedTicketBuyGroup;
                _ticketedBuyGroup?.SetActive(false);
            }
            else
            {
                _reqTickets = _reqTicketsWithoutDiscount;
                if (_reqTicketCount is not null) _reqTicketCount.Value = Int(_reqTickets);
                shown = _ticketedBuyGroup;
                _discountedTicketBuyGroup?.SetActive(false);
            }
            _normalBuyGroup?.SetActive(false);
            _discountedBuyGroup?.SetActive(false);
            // Holding exactly the required number is enough: 5 held of 5 required shows the ticket
            // group, while 4 hides it and offers the video on a blue card.
            bool short_ = PlayerData.TicketAmount < _reqTickets;
            shown?.SetActive(!short_);
            _rewardedButton?.GameObject.SetActive(short_);
            if (short_ && _bgImage is not null) _bgImage.Color = _blueBgSprite;
            return;
        }
        if (_currentDiscount != 0)
        {
            // The cut is always downwards for positive prices: 99 with a 25 percent coupon is 99 −
            // 24.75 = 74.25, so 74 is due and 99 is shown as the full price.
            _objectPrice = DiscountedPrice(_objectPriceWithOutDiscount, _currentDiscount);
            if (_objectDiscountedCost is not null) _objectDiscountedCost.Value = Int(_objectPrice);
            if (_objectWithOutDiscountCost is not null) _objectWithOutDiscountCost.Value = Int(_objectPriceWithOutDiscount);
            if (_discountAmountText is not null) _discountAmountText.Value = percent;
            _discountedBuyGroup?.SetActive(true);
            _normalBuyGroup?.SetActive(false);
        }
        else
        {
            _objectPrice = _objectPriceWithOutDiscount;
            if (_objectCost is not null) _objectCost.Value = Int(_objectPrice);
            _normalBuyGroup?.SetActive(true);
            _discountedBuyGroup?.SetActive(false);
        }
        _ticketedBuyGroup?.SetActive(false);
        _discountedTicketBuyGroup?.SetActive(false);
        _rewardedButton?.GameObject.SetActive(false);
    }

    public void ToggleButtonInteractability(bool on)
    {
        if (_button is not null) _button.Interactable = on;
    }

    public void OnCoinChanged()
    {
        // The subscription outlasts the card's time on screen, so calls reach hidden pooled cards
        // as well; these are skipped, and the next Initialize brings them up to date.
        if (!Alive(this) || !GameObject.ActiveInHierarchy || _houseObjectData is null) return;
        UpdateButtonInteractable();
    }

    public void UpdateButtonInteractable()
    {
        // Has to come first: it sets the amounts compared below, and it paints the card green,
        // which would wipe out the grey set by ShowAffordable if the order were reversed.
        ToggleBuyOptions();
        if (IsTicketCard)
        {
            // When tickets are short the button's state depends on the video being ready, not on
            // the balance.
            if (PlayerData.TicketAmount < _reqTickets) WaitForRewardedButton();
            else ToggleButtonInteractability(true);
            return;
        }
        // A balance equal to the price counts as affordable, matching the strict less-than test in
        // OnBuyButtonClicked.
        bool affordable = PlayerData.CurrencyAmount >= _objectPrice;
        ToggleButtonInteractability(affordable);
        ShowAffordable(affordable);
    }

    /// <summary>A cash card the player cannot pay for is greyed, its price in red, so it reads as out of reach at a glance.</summary>
    private void ShowAffordable(bool affordable)
    {
        if (_bgImage is not null) _bgImage.Color = affordable ? _greenBgSprite : _unaffordableBg;
        var price = affordable ? UiPalette.Label : UiPalette.Red;
        if (_objectCost is not null) _objectCost.Color = price;
        if (_objectDiscountedCost is not null) _objectDiscountedCost.Color = price;
    }

    /// <summary>True when the card shows the look of a price the player can pay.</summary>
    public bool LooksAffordable => _bgImage is null || _bgImage.Color != _unaffordableBg;

    private void WaitForRewardedButton()
    {
        // Captured locally so that the condition and the callback look at the same video button.
        var gate = _rewardedButton;
        if (gate is null) return;
        // A destroyed video button also ends the wait, which could otherwise never finish; the
        // callback therefore checks again that both objects are alive before touching them.
        CoroutineController.DoAfterCondition(() => !Alive(gate) || gate.IsInteractable, () =>
        {
            if (Alive(this) && Alive(gate)) ToggleButtonInteractability(gate.IsInteractable);
        });
    }

    /// <summary>
    /// Runs in a fixed order: check the balance, make the piece, pay, use up the coupon, announce,
    /// report. Each early return comes before payment, so an aborted click costs nothing.
    /// </summary>
    public void OnBuyButtonClicked()
    {
        var data = _houseObjectData;
        var house = _house;
        if (data is null || house is null) return;
        bool tickets = IsTicketCard;
        if (tickets && PlayerData.TicketAmount < _reqTickets)
        {
            OnRewardedHoButtonClicked();
            // Without a video button the call above returns at once, so this line is what disables
            // the buy button in that case.
            ToggleButtonInteractability(false);
            return;
        }
        // The balance is tested again at the click, so the purchase does not rely on the button's
        // state being up to date.
        if (!tickets && PlayerData.CurrencyAmount < _objectPrice)
        {
            Log.Info("Not Enough Money");
            return;
        }
        // The piece is made before anything is paid: with nobody taking the purchase, or a kind the catalogue
        // cannot make, the player keeps the money and the coupon.
        var made = Spawn(data, house);
        if (made is null) return;
        SoundManager.Instance?.PlayPurchase();
        string id = data.HouseObjectType.ToString();
        if (tickets) PlayerData.PayTicket(_reqTickets, id, PurchaseType, 1);
        else PlayerData.PayCurrency(_objectPrice, id, PurchaseType, 1);
        // The percentage is cast straight to the enum, so the numeric values of Discount have to
        // match the percentages that the controller hands out.
        if (_currentDiscount != 0) DiscountController.Instance?.UseDiscount((Discount)_currentDiscount);
        RaiseNewHouseObjectSelected(made, _objectDeliverPoint, _truckDeliverPos, house);
        ReportPurchase(data, house);
    }

    private HouseObjectBase? Spawn(HouseObjectData data, HouseController house)
    {
        // The test compares each handler's target with this very house, so a static handler, or
        // one belonging to another house, does not count as taking the purchase.
        if (!HouseTakesPurchases(house))
        {
            Log.Warning($"[HouseObjectElement] Nothing takes the purchase of {data.HouseObjectType} {data.ObjectTier}; nothing is bought.");
            return null;
        }
        var made = HouseObjectResourceManager.Instance?.SpawnHouseObject(data.HouseObjectType, data.ObjectTier, _objectDeliverPoint, house);
        if (made is null)
            Log.Warning($"[HouseObjectElement] {data.HouseObjectType} {data.ObjectTier} cannot be made; nothing is bought.");
        return made;
    }

    /// <summary>
    /// Reached from the video button itself and from a buy click with too few tickets. Both buttons
    /// are turned off before the video is requested, so a second click cannot start another request
    /// meanwhile.
    /// </summary>
    public void OnRewardedHoButtonClicked()
    {
        var gate = _rewardedButton;
        if (gate is null) return;
        gate.ToggleRewardedButton(false);
        ToggleButtonInteractability(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            // The result handler is attached only once the video has connected; a failed
            // connection goes back to waiting for the button to become ready.
            if (connected) gate.AdResulted += OnRewardedHoButtonAdsWatched;
            else WaitForRewardedButton();
        });
    }

    public void OnRewardedHoButtonAdsWatched(bool watched)
    {
        // Detaches itself first, so one video gives at most one piece and a later result is not
        // handled twice.
        if (_rewardedButton is not null) _rewardedButton.AdResulted -= OnRewardedHoButtonAdsWatched;
        if (!watched || _houseObjectData is null || _house is null)
        {
            WaitForRewardedButton();
            return;
        }
        // The video stands in for the whole price: no tickets are taken and the coupon is not used
        // up.
        var made = Spawn(_houseObjectData, _house);
        if (made is null) return;
        RaiseNewHouseObjectSelected(made, _objectDeliverPoint, _truckDeliverPos, _house);
        ReportPurchase(_houseObjectData, _house);
    }

    /// <summary>
    /// Last step of both the paid and the video route. The event carries no price or route, so the
    /// two cannot be told apart from its fields.
    /// </summary>
    private static void ReportPurchase(HouseObjectData data, HouseController house)
        => VorDTDController.CustomEvent("Furniture Bought", new Dictionary<string, object?>
        {
            ["Furniture Type"] = data.HouseObjectType.ToString(),
            ["Furniture Tier"] = data.ObjectTier.ToString(),
            ["Zone ID"] = house.Map.ToString(),
            ["House ID"] = house.HouseID,
        });
}
