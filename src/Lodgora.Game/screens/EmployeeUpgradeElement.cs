/*
 * Shows and sells one job's upgrade. The popup first calls Initialize, which fills the texts and
 * price but leaves the button off, then EnableUpgrade, which states whether the job has staff and
 * turns the button on if the cached price is covered. A click checks everything again, pays,
 * levels the upgrades, recomputes the price and raises OnUpgraded so the popup can refresh its
 * other cards. In the active key list, index 0 is the work upgrade, which also supplies level,
 * price and the max test, and index 1 is the movement upgrade.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One upgrade card of the staff popup (pooled): a job's work and movement speed, levelled together for cash.</summary>
public class EmployeeUpgradeElement : Component
{
    public const string PurchaseType = "Employee Upgrade";

    [SerializeField] private Text? _name;
    [SerializeField] private Text? _icon;
    [SerializeField] private Text? _level;
    [SerializeField] private Text? _upgradeCostText;
    [SerializeField] private Image? _workSpeedIcon;
    [SerializeField] private Image? _moveSpeedIcon;
    [SerializeField] private Text? _workStatTitle;
    [SerializeField] private Text? _movementStatTitle;
    [SerializeField] private Text? _workStatValues;
    [SerializeField] private Text? _movementStatValues;
    [SerializeField] private Button? _upgradeButton;
    [SerializeField] private GameObject? _upgradeButtonObject;
    [SerializeField] private GameObject? _maxObject;
    private EmployeeUpgradeData? _employeeUpgradeData;
    /// <summary>
    /// Cached price that the affordability checks compare with. SetCost must refresh it after a
    /// level change, or the button would be judged by the old level's price.
    /// </summary>
    private int _upgradeCost;
    /// <summary>
    /// The popup's verdict that the job has staff, kept apart from the balance. Interactable needs
    /// both, so gaining money alone can't turn on a card without workers.
    /// </summary>
    private bool _buttonEnabled;

    /// <summary>Raised after every upgrade bought on the card.</summary>
    public event Action? OnUpgraded;

    public JobType JobType { get; private set; }
    public EmployeeUpgradeData? Data => _employeeUpgradeData;
    public int UpgradeCost => _upgradeCost;
    public bool ButtonEnabled => _buttonEnabled;
    public Button? UpgradeButton => _upgradeButton;
    public string LevelText => _level?.Value ?? "";
    public string WorkTitle => _workStatTitle?.Value ?? "";
    public string MovementTitle => _movementStatTitle?.Value ?? "";
    public string WorkValues => _workStatValues?.Value ?? "";
    public string MovementValues => _movementStatValues?.Value ?? "";
    public bool MaxShown => _maxObject is { ActiveSelf: true };

    public void SetParts(Text name, Text icon, Text level, Text cost, Text workTitle, Text moveTitle, Text workValues, Text moveValues,
        Button upgrade, GameObject upgradeObject, GameObject max)
    {
        _name = name;
        _icon = icon;
        _level = level;
        _upgradeCostText = cost;
        _workStatTitle = workTitle;
        _movementStatTitle = moveTitle;
        _workStatValues = workValues;
        _movementStatValues = moveValues;
        _upgradeButton = upgrade;
        _upgradeButtonObject = upgradeObject;
        _maxObject = max;
    }

    /// <summary>Scene wiring: the pictures of the two stat lines.</summary>
    public void SetStatIcons(Image work, Image move)
    {
        _workSpeedIcon = work;
        _moveSpeedIcon = move;
    }

    /// <summary>
    /// Sets both states in both directions, since a pooled card may have shown a picture for its
    /// previous job and have none for the next.
    /// </summary>
    private static void ShowStatIcon(Image? icon, Sprite? sprite)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.GameObject.SetActive(sprite is not null);
        // the glyph beside it stands in while there is no picture
        if (icon.Transform.Parent?.Find("Glyph") is { } glyph) glyph.GameObject.SetActive(sprite is null);
    }

    // pooled copies get their own listener (listeners are not copied with the template)
    protected override void Awake() => _upgradeButton?.OnClick.AddListener(OnUpgradeButtonClicked);

    /// <summary>The improved keys while the remote switch is on and the card has them, else the standard keys.</summary>
    private List<string> ActiveKeys
        => _employeeUpgradeData is null ? new List<string>() : _employeeUpgradeData.ActiveUpgradeKeys;

    /// <summary>
    /// Compares references, not contents: it holds only if ActiveUpgradeKeys hands out the
    /// UpgradeKeys list itself. Returning a copy there would drop the area multiplier from the
    /// price.
    /// </summary>
    private bool UsesStandardKeys => _employeeUpgradeData is not null && ReferenceEquals(ActiveKeys, _employeeUpgradeData.UpgradeKeys);

    /// <summary>
    /// Gives null for an index beyond the list, for a missing manager or for an unknown upgrade, so
    /// callers have to handle null. A job with a single key thus shows empty movement values.
    /// </summary>
    private static UpgradeStat? Upgrade(List<string> keys, int index)
        => index < keys.Count && UpgradeManager.HasInstance ? UpgradeManager.Instance?.GetUpgrade(keys[index]) : null;

    public void Initialize(EmployeeUpgradeData data)
    {
        _employeeUpgradeData = data;
        JobType = data.JobType;
        if (_name is not null) _name.Value = Localization.Get("Other/" + data.JobType);
        if (_icon is not null)
        {
            _icon.Value = EmployeePopupBuilder.JobGlyph(data.JobType);
            // The glyph's parent is the round icon panel, which takes the job's colour.
            if (_icon.Transform.Parent?.GameObject.GetComponent<Image>() is { } back) back.Color = EmployeePopupBuilder.JobColor(data.JobType);
        }
        SetLevelText();
        SetCost();
        ShowStatIcon(_workSpeedIcon, data.WorkIcon);
        ShowStatIcon(_moveSpeedIcon, data.MovementIcon);
        if (_workStatTitle is not null) _workStatTitle.Value = Localization.Get("Other/" + data.WorkSpeed);
        if (_movementStatTitle is not null) _movementStatTitle.Value = Localization.Get("Other/" + data.MovementSpeed);
        // Stays off until the popup calls EnableUpgrade, since staff and balance aren't checked
        // here.
        if (_upgradeButton is not null) _upgradeButton.Interactable = false;
        // Has to come before UpdateUpgradeStatInfo, which only ever switches to the max panel. A
        // reused card that was at max would otherwise keep hiding its button.
        ResetUpgradeButtons();
        UpdateUpgradeStatInfo();
    }

    private void SetLevelText()
    {
        var u = Upgrade(ActiveKeys, 0);
        if (_level is not null) _level.Value = PhoneRankPanelComponent.LevelText(u?.Level ?? 0);
    }

    /// <summary>The next level's price; the standard keys' cost is scaled by the zone's area multiplier.</summary>
    private int CurrentCost()
    {
        var u = Upgrade(ActiveKeys, 0);
        if (u is null || _employeeUpgradeData is null) return 0;
        double cost = u.Cost;
        if (UsesStandardKeys && EconomyManager.HasInstance && EconomyManager.Instance is { } economy)
            cost *= economy.GetEconomyStatValue(EconomyStatKey.AreaMultiplier, _employeeUpgradeData.Map, 1);
        // Fractions are dropped: a cost of 99 with a multiplier of 1.25 is 123.75 and becomes 123.
        // Without an upgrade the method has already returned 0.
        return (int)Math.Truncate(cost);
    }

    private void SetCost()
    {
        _upgradeCost = CurrentCost();
        if (_upgradeCostText is not null) _upgradeCostText.Value = KiloFormatter.KiloFormat(_upgradeCost);
    }

    public void EnableUpgrade(bool on)
    {
        _buttonEnabled = on;
        // A balance equal to the price is enough.
        if (_upgradeButton is not null) _upgradeButton.Interactable = on && PlayerData.CurrencyAmount >= _upgradeCost;
    }

    public void CheckCurrencyToUpgrade()
    {
        if (!_buttonEnabled || _upgradeButton is null) return;
        _upgradeButton.Interactable = PlayerData.CurrencyAmount >= _upgradeCost;
    }

    public void UpdateUpgradeStatInfo()
    {
        SetLevelText();
        var keys = ActiveKeys;
        var work = Upgrade(keys, 0);
        var move = Upgrade(keys, 1);
        if (work is null) return;
        // The work upgrade alone decides whether the card is at max. There is no next value then,
        // so the current ones are shown instead of the change.
        if (work.IsMaxLevel)
        {
            if (_workStatValues is not null) _workStatValues.Value = work.ValueText(work.Stat);
            if (_movementStatValues is not null) _movementStatValues.Value = move is null ? "" : move.ValueText(move.Stat);
            SetUpgradeButtonToMax();
            return;
        }
        if (_workStatValues is not null) _workStatValues.Value = work.ChangeText();
        if (_movementStatValues is not null) _movementStatValues.Value = move is null ? "" : move.ChangeText();
    }

    public void ResetUpgradeButtons()
    {
        _maxObject?.SetActive(false);
        _upgradeButtonObject?.SetActive(true);
    }

    public void SetUpgradeButtonToMax()
    {
        _maxObject?.SetActive(true);
        _upgradeButtonObject?.SetActive(false);
    }

    /// <summary>Buys the next level of both families of the job's upgrades; the balance is checked here, not only by the button.</summary>
    public void OnUpgradeButtonClicked()
    {
        if (_employeeUpgradeData is null || !_buttonEnabled) return;
        var work = Upgrade(ActiveKeys, 0);
        if (work is null || work.IsMaxLevel) return;
        // Worked out afresh, so the amount compared and paid is the price at the moment of the
        // click, not the cached one.
        _upgradeCost = CurrentCost();
        if (PlayerData.CurrencyAmount < _upgradeCost)
        {
            Log.Info("Not Enough Money");
            if (GameController.HasInstance) GameController.Instance?.InsufficientFunds();
            // Brings the button in line with the balance, because it could still be pressed when
            // the money was already too low.
            CheckCurrencyToUpgrade();
            return;
        }
        if (Platform.Haptics.Enabled) Platform.Haptics.Medium();
        string job = _employeeUpgradeData.JobType.ToString();
        PlayerData.PayCurrency(_upgradeCost, job, PurchaseType, 1);
        // Both key families rise together, though only the active one is priced and shown. Levels
        // bought under one family therefore still count if the remote switch later selects the
        // other.
        foreach (var key in _employeeUpgradeData.AbUpgradeKeys) UpgradeManager.Instance?.GetUpgrade(key)?.LevelUp();
        foreach (var key in _employeeUpgradeData.UpgradeKeys) UpgradeManager.Instance?.GetUpgrade(key)?.LevelUp();
        // Follows the level-ups so that it reads the next price, and precedes OnUpgraded, whose
        // popup handler compares the balance with this cached value.
        SetCost();
        SoundManager.Instance?.PlayPurchase();
        UpgradeManager.Instance?.SendDTDEventUpgradeBought(job, "General");
        OnUpgraded?.Invoke();
        // Updates this card even when nobody listens to OnUpgraded. The stat texts come last and
        // swap the button for the max panel if the last level was just bought.
        CheckCurrencyToUpgrade();
        UpdateUpgradeStatInfo();
    }
}
