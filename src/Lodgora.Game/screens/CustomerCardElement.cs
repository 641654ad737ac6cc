/*
 * Fills one offer card for one house and accepts the offer when the card is clicked. SetParts
 * hands over the widgets and comes first; SetElement then stores the offer and house, hides what a
 * previous offer may have shown, writes price and stay through the slider handler and lets
 * SetConditions judge the requirements. The slider handler and OnClick work from that stored pair
 * and return early while it is unset. The acceptance event keeps its subscribers in a service of
 * the current World, so they belong to that World and not to the class.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One guest-offer card: portrait, name, description and price, the conditions the house or the player must meet
/// (furniture kinds, or a rating and a rank for a VIP offer) and, for a group, a rent-days slider.
/// </summary>
public partial class CustomerCardElement : Component
{
    private sealed class State { public Action<CustomerSpawnData>? Spawned; }
    private static State S => World.Current.Services.Get<State>();

    public const float LockedAlpha = 0.5f;
    public const float LockFadeDuration = 0.4f;
    public const float ShineTurnSeconds = 4f;

    /// <summary>Raised when the player accepts a guest offer, after the guests were requested.</summary>
    public static event Action<CustomerSpawnData>? CustomerSpawned { add => S.Spawned += value; remove => S.Spawned -= value; }

    public static void RaiseCustomerSpawned(CustomerSpawnData offer) => S.Spawned?.Invoke(offer);

    [SerializeField] private Image? _icon;
    [SerializeField] private Text? _name;
    [SerializeField] private Text? _offer;
    /// <summary>
    /// Each of these texts receives the same description, because SetElement shows only one
    /// description block and need not know which text lies in it.
    /// </summary>
    [SerializeField] private List<Text> _descriptions = new();
    [SerializeField] private Text? _groupDescriptionText;
    [SerializeField] private GameObject? _fullDescription;
    [SerializeField] private GameObject? _descriptionWithRequirements;
    [SerializeField] private GameObject? _groupDescription;
    [SerializeField] private List<ConditionElement> _conditionElements = new();
    [SerializeField] private ConditionElement? _rankElement;
    [SerializeField] private ConditionElement? _ratingElement;
    [SerializeField] private GameObject? _vipIcon;
    [SerializeField] private Transform? _bgShine;
    [SerializeField] private GameObject? _vipBackground;
    [SerializeField] private Image? _lockedOverlay;
    [SerializeField] private SelectionElement? _selectionElement;
    [SerializeField] private Slider? _rentDurationSlider;
    [SerializeField] private Text? _dayCountText;
    private Tweener? _lockFade;
    private Tweener? _shineTurn;

    public CustomerSpawnData? SpawnData { get; private set; }
    public HouseController? ActiveHouseController { get; private set; }
    /// <summary>
    /// A snapshot taken by SetConditions while SetElement runs. Furniture bought or rank gained
    /// afterwards shows up here only after SetElement is called again.
    /// </summary>
    public bool FulfillsAllConditions { get; private set; }

    public string NameText => _name?.Value ?? "";
    public string PriceText => _offer?.Value ?? "";
    public string DayCountText => _dayCountText?.Value ?? "";
    public Slider? RentDurationSlider => _rentDurationSlider;
    public IReadOnlyList<ConditionElement> ConditionElements => _conditionElements;
    public ConditionElement? RankElement => _rankElement;
    public ConditionElement? RatingElement => _ratingElement;
    /// <summary>
    /// Reads the overlay's touch flag, which ToggleLocked sets at once, so the answer is right even
    /// while the fade is still running. A card without an overlay counts as unlocked.
    /// </summary>
    public bool IsLocked => _lockedOverlay is not null && _lockedOverlay.RaycastTarget;
    public bool ShineTurning => _shineTurn is not null && _shineTurn.IsActive;
    public bool VipBackgroundShown => _vipBackground is not null && _vipBackground.ActiveSelf;
    /// <summary>
    /// SetElement's three conditions exclude one another, so at most one block is active after it
    /// and the order of the tests does not matter then. Null means that none is active.
    /// </summary>
    public GameObject? VisibleDescriptionBlock =>
        _fullDescription is { ActiveSelf: true } ? _fullDescription
        : _descriptionWithRequirements is { ActiveSelf: true } ? _descriptionWithRequirements
        : _groupDescription is { ActiveSelf: true } ? _groupDescription : null;

    public void SetParts(Image icon, Text name, Text offer, List<Text> descriptions, Text groupDescriptionText,
        GameObject fullDescription, GameObject descriptionWithRequirements, GameObject groupDescription,
        List<ConditionElement> conditions, ConditionElement rank, ConditionElement rating,
        GameObject vipIcon, Transform bgShine, GameObject vipBackground, Image lockedOverlay, SelectionElement? dot,
        Slider rentDays, Text dayCount)
    {
        _icon = icon;
        _name = name;
        _offer = offer;
        _descriptions = descriptions;
        _groupDescriptionText = groupDescriptionText;
        _fullDescription = fullDescription;
        _descriptionWithRequirements = descriptionWithRequirements;
        _groupDescription = groupDescription;
        _conditionElements = conditions;
        _rankElement = rank;
        _ratingElement = rating;
        _vipIcon = vipIcon;
        _bgShine = bgShine;
        _vipBackground = vipBackground;
        _lockedOverlay = lockedOverlay;
        _selectionElement = dot;
        _rentDurationSlider = rentDays;
        _dayCountText = dayCount;
        // The new value is dropped because the handler reads the slider itself. Each SetParts call
        // adds another listener, so call it once per card.
        rentDays.OnValueChanged.AddListener(_ => OnRentDurationSliderMove());
    }

    protected override void OnDestroy()
    {
        // Both tweens write to scene objects through captured references, and the shine loops
        // without end, so neither may outlive the card.
        _lockFade?.Kill();
        _shineTurn?.Kill();
    }

    /// <summary>Fills the card with an offer for a house.</summary>
    public void SetElement(CustomerSpawnData offer, HouseController house)
    {
        SpawnData = offer;
        ActiveHouseController = house;
        // Set without notification so that the handler does not run on a half-filled card; it is
        // called explicitly further down.
        if (_rentDurationSlider is not null) _rentDurationSlider.SetValueWithoutNotify(1);
        if (_dayCountText is not null) _dayCountText.Value = "1DAY";
        if (_icon is not null && offer.Icon is not null)
        {
            _icon.Sprite = offer.Icon;
            _icon.Color = Color.White;
        }
        if (_name is not null) _name.Value = offer.Name.ToUpperInvariant();
        bool rtl = Localization.IsRightToLeft;
        foreach (var d in _descriptions)
        {
            d.Value = offer.Description;
            d.RightToLeft = rtl;
        }
        if (_groupDescriptionText is not null)
        {
            _groupDescriptionText.Value = offer.Description;
            _groupDescriptionText.RightToLeft = rtl;
        }
        // A VIP offer counts as having conditions even with an empty requirement list, since its
        // rank and rating rows need the block with room for them. A group offer, with any size
        // other than 1, uses the group block whatever its conditions.
        bool hasConditions = offer.Requirements.Count > 0 || offer.IsVip;
        _fullDescription?.SetActive(offer.GroupSize == 1 && !hasConditions);
        _descriptionWithRequirements?.SetActive(offer.GroupSize == 1 && hasConditions);
        _groupDescription?.SetActive(offer.GroupSize != 1);
        if (_offer is not null) _offer.Value = KiloFormatter.KiloFormat(offer.Offer);
        // Everything optional is switched off first, because SetConditions only switches things
        // on. Without this, a card reused for a plain offer would keep the rows, shine and
        // background of a VIP one.
        foreach (var row in _conditionElements) row.GameObject.SetActive(false);
        _rankElement?.GameObject.SetActive(false);
        _ratingElement?.GameObject.SetActive(false);
        _vipIcon?.SetActive(false);
        StopShine();
        _bgShine?.GameObject.SetActive(false);
        _vipBackground?.SetActive(false);
        _selectionElement?.StopVipAnim();
        // Needs SpawnData and the slider reset from above, as it computes price and stay from
        // both.
        OnRentDurationSliderMove();
        SetConditions(offer, house);
    }

    /// <summary>
    /// Picks one of three cases in order: furniture requirements, then a VIP rating and rank, then
    /// no conditions, which counts as fulfilled. An offer with both furniture and a rating is
    /// judged by its furniture alone.
    /// </summary>
    private void SetConditions(CustomerSpawnData offer, HouseController house)
    {
        if (offer.Requirements.Count > 0)
        {
            var resources = HouseObjectResourceManager.Instance;
            bool all = true;
            // The loop both fills the rows and does the checking, so the card needs at least as
            // many rows as an offer has requirements.
            for (int i = 0; i < _conditionElements.Count && i < offer.Requirements.Count; i++)
            {
                var kind = offer.Requirements[i];
                var row = _conditionElements[i];
                row.GameObject.SetActive(true);
                // Starts as null because the conditional call below skips its out argument when
                // there is no resource manager.
                Sprite? icon = null;
                resources?.HasIcon(kind, out icon);
                string text = TextOf(resources, kind);
                bool met = house.IsHouseHasRequiredActivity(kind);
                row.SetElement(icon, text, met, false, FurnitureGlyph(kind));
                // One unmet kind is enough to fail the offer: met, unmet, met leaves all false,
                // while the remaining rows are still filled.
                all &= met;
            }
            FulfillsAllConditions = all;
            return;
        }
        if (offer.ReqRating is { } req)
        {
            _rankElement?.GameObject.SetActive(true);
            _ratingElement?.GameObject.SetActive(true);
            _vipIcon?.SetActive(true);
            _bgShine?.GameObject.SetActive(true);
            StartShine();
            _vipBackground?.SetActive(true);
            _selectionElement?.StartVipAnim();
            // Rank takes sibling index 0 before rating takes 1. Under a shared parent the reverse
            // order could push rating back to 2 when rank moves to the front.
            _rankElement?.Transform.SetSiblingIndex(0);
            _ratingElement?.Transform.SetSiblingIndex(1);
            var rank = RankManager.Instance;
            // Without a rank manager the average score counts as 0, so any positive required
            // rating is unmet.
            bool ratingMet = (rank?.GetAverageScore() ?? 0f) >= req.ReqRating;
            _ratingElement?.SetElement(rank?.StarIcon, GetStarLocalization(RatingText(req.ReqRating)), ratingMet, true, "★");
            bool rankMet = false;
            if (rank is not null && rank.RankTypes.Count > 0)
            {
                // The clamp only chooses which rank to display; the check below uses the level as
                // asked. With 10 rank types and a required level of 12, the row shows the type at
                // index 9 but is met only from level 12. Without a manager or rank types, rankMet
                // stays false.
                var type = rank.RankTypes[Math.Clamp(req.ReqRankLevel, 0, rank.RankTypes.Count - 1)];
                rankMet = rank.CalculateCurrentRankLevel() >= req.ReqRankLevel;
                _rankElement?.SetElement(type.RankLevelIcon, GetRankLocalization(type.RankLevel), rankMet, true, "♛");
                if (_rankElement?.Icon is { Sprite: not null } icon) icon.Color = type.RankLevelColor;
            }
            FulfillsAllConditions = ratingMet && rankMet;
            return;
        }
        FulfillsAllConditions = true;
    }

    /// <summary>The stars a VIP offer asks for: a whole 3, 4 or 5 plainly, anything else with one decimal.</summary>
    public static string RatingText(float rating)
    {
        // The tolerance absorbs small deviations: 2.96 is 0.04 away from 3 and gives "3", while
        // 4.5 matches nothing and gives "4.5". A whole number outside the list keeps its decimal,
        // so 2 gives "2.0". The ranges do not overlap, so the order of the list has no effect.
        foreach (int whole in new[] { 5, 3, 4 })
            if (MathF.Abs(rating - whole) <= 0.05f) return whole.ToString(CultureInfo.InvariantCulture);
        return rating.ToString("#.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Falls back to the enum name both when there is no resource manager and when it has no text
    /// for the kind, so a missing entry does not stop the card from being filled.
    /// </summary>
    private static string TextOf(HouseObjectResourceManager? resources, HouseObjectType kind)
    {
        if (resources is null) return kind.ToString();
        try { return resources.GetText(kind); }
        catch (KeyNotFoundException) { return kind.ToString(); }
    }

    private static string FurnitureGlyph(HouseObjectType kind) => kind switch
    {
        HouseObjectType.Bed => "▭",
        HouseObjectType.Television => "▣",
        HouseObjectType.Bath => "◡",
        HouseObjectType.Toilet => "◙",
        HouseObjectType.Fridge => "▯",
        HouseObjectType.Stereo => "♫",
        _ => "◆",
    };

    /// <summary>The price and stay of the chosen rent days.</summary>
    public void OnRentDurationSliderMove()
    {
        if (SpawnData is null) return;
        // The cast drops any fraction, so 2.9 counts as 2 days; a card without a slider counts as
        // 1.
        int days = (int)(_rentDurationSlider?.Value ?? 1);
        var g = GroupCustomerEconomyManager.HasInstance ? GroupCustomerEconomyManager.Instance : null;
        float multiplier = g?.GetGroupCustomerDayMultiplier(days) ?? 1f;
        // The product is cut to a whole number before it is rounded: a multiplier of 1.5 on an
        // offer of 125 gives 187.5, and RoundDown5 receives 187. Without an economy manager the
        // multiplier is 1.
        int price = CustomerSpawnManager.RoundDown5((int)(multiplier * SpawnData.Offer));
        if (_offer is not null) _offer.Value = price.ToString(CultureInfo.InvariantCulture);
        int stay = g?.GetGroupCustomerStayTime(days) ?? 0;
        // Integer division drops the remainder: a stay of 150 shows 2, and anything under 60 shows
        // 0.
        if (_dayCountText is not null) _dayCountText.Value = Localization.Get("Other/StayMinutes", ("X", stay / 60));
    }

    /// <summary>Accepts the card's offer: the guests are called and the acceptance announced.</summary>
    public void OnClick()
    {
        if (SpawnData is null || ActiveHouseController is null) return;
        // Held in a local so that the event carries the accepted offer even if the spawn call
        // leads to this card being refilled.
        var offer = SpawnData;
        int days = (int)(_rentDurationSlider?.Value ?? 1);
        // The lower bound turns a slider standing at 0 into a stay of one day.
        CustomerSpawnManager.Instance?.SpawnCustomerGroup(offer, ActiveHouseController, false, Math.Max(1, days));
        S.Spawned?.Invoke(offer);
        StopShine();
        SendDTDEventCustomerArrived();
        SendDTDEventLevelUp();
    }

    public void SendDTDEventCustomerArrived()
    {
        if (SpawnData is null) return;
        // VIP wins over the job type; otherwise the first guest's job stands for the whole group,
        // and an offer without guest data is reported as Standart.
        string type = SpawnData.IsVip ? "VIP" : SpawnData.AIData.Count > 0 ? SpawnData.AIData[0].JobType.ToString() : JobType.Standart.ToString();
        VorDTDController.CustomEvent("Customer Arrived", new Dictionary<string, object?> { ["Customer Type"] = type });
    }

    public void SendDTDEventLevelUp()
    {
        // Raised before the report, so the event carries the new level. OnClick calls this once
        // per accepted offer, which makes the level a count of acceptances.
        PlayerData.DTDLevel += 1;
        VorDTDController.LevelUp(PlayerData.DTDLevel, new Dictionary<string, long>
        {
            ["MainCurrency"] = PlayerData.CurrencyAmount,
            ["Ticket"] = PlayerData.TicketAmount,
            ["Gem"] = PlayerData.GemAmount,
        });
    }

    /// <summary>Flashes every failing condition row: furniture rows first, then rank and rating.</summary>
    public void FlashFailingConditions()
    {
        // Flash is called on every row, including met and hidden ones; nothing is filtered here,
        // so deciding whether to react is up to the row.
        foreach (var row in _conditionElements) row.Flash();
        _rankElement?.Flash();
        _ratingElement?.Flash();
    }

    /// <summary>A locked card is dimmed and its overlay takes the touches meant for its own controls.</summary>
    public void ToggleLocked(bool locked)
    {
        if (_lockedOverlay is null) return;
        // Stops a running fade so that two tweens do not write the same colour. The new one reads
        // the current colour as its start, so a toggle halfway through continues from the alpha
        // reached.
        _lockFade?.Kill();
        var overlay = _lockedOverlay;
        overlay.RaycastTarget = locked;
        _lockFade = Tween.ToAlpha(() => overlay.Color, c => overlay.Color = c, locked ? LockedAlpha : 0f, LockFadeDuration).SetTarget(overlay);
    }

    public static string GetStarLocalization(string stars)
    {
        // The parameter has to be set before Fill runs, and it stays set globally afterwards. A
        // missing or empty text falls back to English: "4.5" gives "> 4.5 Stars".
        Localization.SetGlobalParameter("X", stars + " ");
        string text = Localization.TryGet("Other/>Stars", out var t) ? Localization.Fill(t) : "";
        return text.Length == 0 ? "> " + stars + " Stars" : text;
    }

    public static string GetRankLocalization(int level)
    {
        Localization.SetGlobalParameter("Level", level);
        string text = Localization.TryGet("Profile&Settings/Lvl", out var t) ? Localization.Fill(t) : "";
        return text.Length == 0 ? "Lvl." + level : text;
    }

    private void StartShine()
    {
        if (_bgShine is null) return;
        StopShine();
        var shine = _bgShine;
        shine.LocalRotation = Quaternion.Identity;
        // Runs from 0 to 1 and is scaled to degrees: after 1 of the 4 seconds v is 0.25 and the
        // angle 90. Linear easing makes the end of one turn join the next without a visible change
        // of speed.
        _shineTurn = Tween.To(() => 0f, v => shine.LocalEulerAngles = new Vector3(0, 0, 360f * v), 1f, ShineTurnSeconds)
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(shine);
    }

    private void StopShine()
    {
        _shineTurn?.Kill();
        // Cleared so that ShineTurning reports false and a later StartShine begins afresh.
        _shineTurn = null;
    }
}
