/*
 * Shows one kind of staff for hire and carries out the purchase. Initialize binds the card to its
 * data, map and worker record, and then UpdateBuyCostText, SetBuyButtons and CheckMaxCountReached
 * work out the price and which single button state is visible. Both ways of paying, cash and
 * rewarded video, end in SpawnEmployee, which makes the hire, refreshes the card, raises
 * OnEmployeeBought and reports the event. Reaching the worker limit overrides every other button
 * state.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One hire card of the staff popup (pooled): a staff kind with its price, bought for cash or a video, capped by its worker count.</summary>
public class EmployeeElement : Component
{
    public const string PurchaseType = "StaffHired";

    [SerializeField] private Text? _name;
    [SerializeField] private Text? _icon;
    [SerializeField] private Text? _description;
    [SerializeField] private Text? _buyCostText;
    [SerializeField] private Button? _buyButton;
    [SerializeField] private GameObject? _buyButtonObject;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButton;
    [SerializeField] private GameObject? _adsGroup;
    [SerializeField] private GameObject? _ticketGroup;
    [SerializeField] private Text? _reqTicketAmount;
    [SerializeField] private GameObject? _lockedButton;
    [SerializeField] private GameObject? _maxObject;
    private AIData? _employeeData;
    private Map _map;
    private bool _isReqZoneUnlocked;
    private int _buyCost;
    /// <summary>
    /// The record holding the current and maximum worker counts for this job, unlock kind and map.
    /// It is null when no record matches, and the card then applies no limit.
    /// </summary>
    private ActiveWorkerData? _activeWorkerData;
    /// <summary>
    /// Keeps the ticket subscription single and tells OnDisable whether there is one to remove.
    /// </summary>
    private bool _ticketsSubscribed;

    /// <summary>Raised after every hire made from the card.</summary>
    public event Action? OnEmployeeBought;

    public AIData? EmployeeData => _employeeData;
    public int BuyCost => _buyCost;
    public string NameText => _name?.Value ?? "";
    public string CostText => _buyCostText?.Value ?? "";
    public string DescriptionText => _description?.Value ?? "";
    public Button? BuyButton => _buyButton;
    public RewardedButtonBehaviour? RewardedButton => _rewardedButton;
    public bool BuyShown => _buyButtonObject is { ActiveSelf: true };
    public bool RewardedShown => _rewardedButton is not null && _rewardedButton.GameObject.ActiveSelf;
    public bool TicketLookShown => _ticketGroup is { ActiveSelf: true };
    public string TicketText => _reqTicketAmount?.Value ?? "";
    public bool LockedShown => _lockedButton is { ActiveSelf: true };
    public bool MaxShown => _maxObject is { ActiveSelf: true };

    /// <summary>
    /// Only stores the parts. The click listeners are added in Awake, to whichever buttons the card
    /// has at that moment.
    /// </summary>
    public void SetParts(Text name, Text icon, Text description, Text cost, Button buy, GameObject buyObject, RewardedButtonBehaviour rewarded,
        GameObject adsGroup, GameObject ticketGroup, Text reqTickets, GameObject locked, GameObject max)
    {
        _name = name;
        _icon = icon;
        _description = description;
        _buyCostText = cost;
        _buyButton = buy;
        _buyButtonObject = buyObject;
        _rewardedButton = rewarded;
        _adsGroup = adsGroup;
        _ticketGroup = ticketGroup;
        _reqTicketAmount = reqTickets;
        _lockedButton = locked;
        _maxObject = max;
    }

    // pooled copies get their own listeners (listeners are not copied with the template)
    protected override void Awake()
    {
        _buyButton?.OnClick.AddListener(BuyEmployeeWithMoney);
        _rewardedButton?.RewardedButton?.OnClick.AddListener(OnRewardedEmployeeBuyButtonClicked);
    }

    protected override void OnEnable()
    {
        // If the ticket stat is not registered yet, the flag stays false and the next enable tries
        // again.
        if (_ticketsSubscribed || !PlayerStats.Registry.TryGetValue("TicketAmount", out var tickets)) return;
        // A ticket change can switch the rewarded button between its ticket look and its video
        // look, so the buttons are worked out again. Before Initialize has run, SetBuyButtons
        // returns at once for lack of data.
        tickets.Changed += SetBuyButtons;
        _ticketsSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_ticketsSubscribed || !PlayerStats.Registry.TryGetValue("TicketAmount", out var tickets)) return;
        tickets.Changed -= SetBuyButtons;
        _ticketsSubscribed = false;
    }

    public void Initialize(AIData data, Map map, bool isReqZoneUnlocked)
    {
        _employeeData = data;
        _map = map;
        if (_name is not null)
        {
            var job = Localization.Get("Other/" + data.JobType);
            // The display name is added after the translated job name when there is one; otherwise
            // the job name stands alone.
            _name.Value = string.IsNullOrEmpty(data.DisplayName) ? job : job + " " + data.DisplayName;
        }
        if (_icon is not null)
        {
            _icon.Value = EmployeePopupBuilder.JobGlyph(data.JobType);
            if (_icon.Transform.Parent?.GameObject.GetComponent<Image>() is { } back) back.Color = EmployeePopupBuilder.JobColor(data.JobType);
        }
        if (_description is not null)
        {
            _description.Value = DescriptionManager.HasInstance && DescriptionManager.Instance is { } d ? d.GetRandomDesc(data.DescriptionType) : "";
            _description.RightToLeft = Localization.IsRightToLeft;
        }
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        // All three keys are needed, because one job can have several records that differ in
        // unlock kind or map. This runs before the button methods below, which rely on the record
        // for the limit.
        _activeWorkerData = staff?.ActiveWorkerData.FirstOrDefault(r => r.JobType == data.JobType && r.UnlockReq == data.UnlockReq && r.Map == map);
        _isReqZoneUnlocked = isReqZoneUnlocked;
        UpdateBuyCostText();
        SetBuyButtons();
        CheckMaxCountReached();
    }

    /// <summary>The hire price: the job's staff cost table at the tier of its unlock kind (tier 1 while hires take videos).</summary>
    public void UpdateBuyCostText()
    {
        if (_employeeData is null) return;
        // With video hires off, the tier is the unlock kind's number plus one, so a kind with
        // value 2 reads tier 3.
        int tier = GameConfig.EmployeeHireWithRewarded ? 1 : (int)_employeeData.UnlockReq + 1;
        var economy = EconomyManager.HasInstance ? EconomyManager.Instance : null;
        // The cast drops any fraction, so 149.9 becomes 149. This whole number is both charged and
        // compared with the balance, while the label shows only its shortened form.
        _buyCost = economy is null ? 0 : (int)economy.GetEconomyStatValue(economy.GetValueFromKey(_employeeData), _map, tier);
        if (_buyCostText is not null) _buyCostText.Value = KiloFormatter.KiloFormat(_buyCost);
    }

    public void SetBuyButtons()
    {
        if (_employeeData is null) return;
        // Pooled cards are reused, so the limit mark of the previous data must be cleared before
        // the new state is chosen.
        _maxObject?.SetActive(false);
        var req = _employeeData.UnlockReq;
        // Cash is used for every kind while video hires are off, and for the Money kind even when
        // they are on.
        if (!GameConfig.EmployeeHireWithRewarded || req == EmployeeUnlockReq.Money)
        {
            Show(buy: true, rewarded: false, locked: false);
        }
        else if (req == EmployeeUnlockReq.RewardedAd || _isReqZoneUnlocked)
        {
            Show(buy: false, rewarded: true, locked: false);
            // Tickets replace the video look only when the ticket system is on and the player has
            // enough of them; the two groups are switched as opposites so that one is shown.
            bool tickets = GameConfig.TicketSystemEnabled && _rewardedButton is { IsThereEnoughTickets: true };
            _ticketGroup?.SetActive(tickets);
            _adsGroup?.SetActive(!tickets);
            if (tickets && _reqTicketAmount is not null) _reqTicketAmount.Value = GameConfig.ReqTicketsPerRewarded.ToString();
        }
        else Show(buy: false, rewarded: false, locked: true);
        // Must come last, because it hides whichever button was just shown when the limit is
        // reached.
        CheckMaxCountReached();
    }

    private void Show(bool buy, bool rewarded, bool locked)
    {
        _buyButtonObject?.SetActive(buy);
        _rewardedButton?.GameObject.SetActive(rewarded);
        _lockedButton?.SetActive(locked);
    }

    public void CheckMaxCountReached()
    {
        // Only ever turns the limit state on. With 3 of 3 workers the mark shows and all buttons
        // hide; with 2 of 3 nothing changes, and leaving the limit state again takes a call to
        // SetBuyButtons.
        if (_activeWorkerData is null || _activeWorkerData.TotalWorkerCount < _activeWorkerData.MaxWorkerCount) return;
        _maxObject?.SetActive(true);
        Show(buy: false, rewarded: false, locked: false);
    }

    /// <summary>
    /// Works out the price again before comparing, and a balance equal to the price is enough.
    /// Initialize does not set whether the button can be pressed, so that state depends on this
    /// call.
    /// </summary>
    public void CheckCurrencyToBuy()
    {
        UpdateBuyCostText();
        if (_buyButton is not null) _buyButton.Interactable = PlayerData.CurrencyAmount >= _buyCost;
        CheckMaxCountReached();
    }

    /// <summary>The cash buy: the balance is checked here, as the button may still be live after a fine.</summary>
    public void BuyEmployeeWithMoney()
    {
        if (_employeeData is null) return;
        // The price is refreshed first, so the check and the payment below use the same current
        // amount.
        UpdateBuyCostText();
        if (PlayerData.CurrencyAmount < _buyCost)
        {
            Log.Info("Not Enough Money");
            if (GameController.HasInstance) GameController.Instance?.InsufficientFunds();
            CheckCurrencyToBuy();
            return;
        }
        // Stops a press on a card whose limit has been reached meanwhile; it stands before the
        // payment so that no money is taken without a hire.
        if (_activeWorkerData is { } record && record.TotalWorkerCount >= record.MaxWorkerCount) return;
        PlayerData.PayCurrency(_buyCost, _employeeData.JobType.ToString(), PurchaseType, 1);
        SpawnEmployee(false);
        SoundManager.Instance?.PlayPurchase();
    }

    public void OnRewardedEmployeeBuyButtonClicked()
    {
        var gate = _rewardedButton;
        if (gate is null) return;
        // Disabled before the video is requested, so a second press cannot start another request
        // while the first is pending.
        gate.ToggleRewardedButton(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            // A failed connection gives the button back. The result listener is added only once
            // connected, so a failed attempt leaves none behind.
            if (!connected) gate.ToggleRewardedButton(true);
            else gate.AdResulted += OnRewardedEmployeeAdsWatched;
        });
    }

    public void OnRewardedEmployeeAdsWatched(bool watched)
    {
        // Removed on every result, watched or not; otherwise the next video would run this handler
        // twice and hire two workers for one view.
        if (_rewardedButton is not null) _rewardedButton.AdResulted -= OnRewardedEmployeeAdsWatched;
        if (!watched)
        {
            // An unfinished video hires nobody and makes the button usable again.
            _rewardedButton?.ToggleRewardedButton(true);
            return;
        }
        SpawnEmployee(true);
        SoundManager.Instance?.PlayPurchase();
    }

    /// <summary>
    /// Takes no payment and checks no limit itself, so callers must have settled the price or the
    /// video before calling it.
    /// </summary>
    public void SpawnEmployee(bool withRewarded)
    {
        if (_employeeData is null) return;
        if (Platform.Haptics.Enabled) Platform.Haptics.Medium();
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        // Counted before BuyEmployee, since the purchase may change the worker totals; counting
        // afterwards could include the new worker as well as the added 1.
        int count = StaffCount(staff);
        staff?.BuyEmployee(_employeeData, _map);
        // Refreshes price, button and limit before OnEmployeeBought is raised, so listeners see
        // the card in its state after the hire.
        CheckCurrencyToBuy();
        OnEmployeeBought?.Invoke();
        var recordMap = _activeWorkerData?.Map ?? _map;
        VorDTDController.CustomEvent("Staff Hired", new Dictionary<string, object?>
        {
            ["Staff Type"] = _employeeData.JobType.ToString(),
            ["Staff Count"] = count,
            ["Hire Method"] = withRewarded ? "Rewarded" : "Currency",
            ["Map"] = recordMap.ToString(),
        });
    }

    /// <summary>1 + the records of this job on the card's map that have workers, counted before the hire.</summary>
    private int StaffCount(EmployeeSpawnManager? staff)
    {
        if (_employeeData is null || staff is null) return 1;
        var map = _activeWorkerData?.Map ?? _map;
        // Counts records and not workers: two matching records with 4 and 1 workers give 3, and a
        // job with no workers yet gives 1.
        return 1 + staff.ActiveWorkerData.Count(r => r.JobType == _employeeData.JobType && r.Map == map && r.TotalWorkerCount > 0);
    }
}
