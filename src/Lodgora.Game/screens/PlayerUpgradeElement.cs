/*
 * Shows one character upgrade and sells its next level. The row looks its upgrade up by key each
 * time it needs it, copies the price into a cached cost, and compares that cost with the balance
 * to make the button live or grey. Enabling or refreshing the row reads everything again. A click
 * checks the price anew, pays, raises the level and then raises a shared event, through which the
 * owning phone has its rows compare their prices with the smaller balance.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One row of the character upgrade phone: level, current and next value, the price of the next level and its buy button.</summary>
public partial class PlayerUpgradeElement : Component
{
    /// <summary>
    /// The subscribers are kept in the current world's services, not in a static field, so the
    /// static event reaches those who subscribed in the same world.
    /// </summary>
    private sealed class State { public Action? Upgraded; }
    private static State S => World.Current.Services.Get<State>();

    public const string PurchaseType = "PlayerUpgrade";

    /// <summary>Raised after the player bought a level of a character upgrade.</summary>
    public static event Action? OnPlayerUpgraded { add => S.Upgraded += value; remove => S.Upgraded -= value; }

    public static void RaisePlayerUpgraded() => S.Upgraded?.Invoke();

    [SerializeField] private string _upgradeKey = "";
    [SerializeField] private Text? _level;
    [SerializeField] private Text? _upgradeStatValues;
    [SerializeField] private Text? _upgradeCostText;
    [SerializeField] private Button? _upgradeButton;
    [SerializeField] private GameObject? _upgradeButtonObject;
    [SerializeField] private GameObject? _maxObject;
    /// <summary>
    /// Price last read from the upgrade, in whole coins. The button check compares against this
    /// copy, so it must be set again whenever the level changes.
    /// </summary>
    private int _upgradeCost;

    public string UpgradeKey => _upgradeKey;
    public string LevelText => _level?.Value ?? "";
    public string ValuesText => _upgradeStatValues?.Value ?? "";
    public string CostText => _upgradeCostText?.Value ?? "";
    public bool MaxShown => _maxObject is not null && _maxObject.ActiveSelf;
    public Button? UpgradeButton => _upgradeButton;

    /// <summary>Scene wiring of the row's parts.</summary>
    public void SetParts(string key, Text level, Text values, Text cost, Button button, GameObject buttonObject, GameObject max)
    {
        _upgradeKey = key;
        _level = level;
        _upgradeStatValues = values;
        _upgradeCostText = cost;
        _upgradeButton = button;
        _upgradeButtonObject = buttonObject;
        _maxObject = max;
    }

    /// <summary>
    /// Null while no manager exists, and callers treat that as level 0, cost 0 and nothing to buy.
    /// </summary>
    private UpgradeStat? Upgrade => UpgradeManager.HasInstance ? UpgradeManager.Instance?.GetUpgrade(_upgradeKey) : null;

    protected override void Awake() => _upgradeButton?.OnClick.AddListener(OnUpgradeButtonClicked);

    protected override void OnEnable()
    {
        SetCost();
        // Greyed first because the currency check below leaves the button untouched while the
        // balance stat does not exist yet.
        if (_upgradeButton is not null) _upgradeButton.Interactable = false;
        // Must come before SetTexts, which swaps the button for the max mark at the top level; the
        // other way round would bring the button back.
        ResetUpgradeButtons();
        SetTexts();
        CheckCurrencyToUpgrade();
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged += SetTexts;
    }

    protected override void OnDisable()
    {
        if (GameController.HasInstance && GameController.Instance is { } game) game.LanguageChanged -= SetTexts;
    }

    /// <summary>Reads the cost and the texts again (the upgrade table is built after the phone).</summary>
    public void Refresh()
    {
        SetCost();
        SetTexts();
        CheckCurrencyToUpgrade();
    }

    private void SetCost()
    {
        // The cast drops the fraction, so a cost of 149.9 shows as 149; the click handler casts
        // the same way and charges 149.
        _upgradeCost = (int)(Upgrade?.Cost ?? 0f);
        if (_upgradeCostText is not null) _upgradeCostText.Value = KiloFormatter.KiloFormat(_upgradeCost);
    }

    public int GetUpgradeLevel()
    {
        var u = Upgrade;
        if (u is null) return 0;
        return u.IsMaxLevel ? u.MaxLevel : u.Level;
    }

    public void SetTexts()
    {
        if (!Alive(this)) return;
        if (_level is not null) _level.Value = PhoneRankPanelComponent.LevelText(GetUpgradeLevel());
        UpdateUpgradeStatInfo();
    }

    public void UpdateUpgradeStatInfo()
    {
        var u = Upgrade;
        if (u is null || _upgradeStatValues is null) return;
        // At the top level there is no next value to show, so the current one stands alone and the
        // button gives way to the max mark.
        if (u.IsMaxLevel)
        {
            _upgradeStatValues.Value = u.ValueText(u.Stat);
            SetUpgradeButtonToMax();
            return;
        }
        _upgradeStatValues.Value = u.ChangeText();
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

    public void CheckCurrencyToUpgrade()
    {
        // the rows are built with the scene, before the save is read
        if (!PlayerStats.HasStat("CurrencyAmount")) return;
        // An exact balance is enough: with a cost of 150, 150 coins make the button live and 149
        // grey it.
        if (_upgradeButton is not null) _upgradeButton.Interactable = PlayerData.CurrencyAmount >= _upgradeCost;
    }

    public void OnUpgradeButtonClicked()
    {
        var u = Upgrade;
        if (u is null || u.IsMaxLevel) return;
        // Read before LevelUp, so the player pays for the level being bought and not for the one
        // after it.
        int cost = (int)u.Cost;
        // The button follows the balance only at opening and after a purchase; a fine paid meanwhile may leave
        // it live, so the balance is checked here and a short one refused.
        if (PlayerData.CurrencyAmount < cost)
        {
            Log.Info("Not Enough Money");
            if (GameController.HasInstance) GameController.Instance?.InsufficientFunds();
            _upgradeCost = cost;
            CheckCurrencyToUpgrade();
            return;
        }
        if (Platform.Haptics.Enabled) Platform.Haptics.Medium();
        _upgradeCost = cost;
        PlayerData.PayCurrency(_upgradeCost, _upgradeKey, PurchaseType, 1);
        u.LevelUp();
        SoundManager.Instance?.PlayPurchase();
        UpgradeManager.Instance?.SendDTDEventUpgradeBought("My Character", _upgradeKey);
        // The new level's price has to be cached before the event, since a listening panel
        // rechecks this row too and would otherwise compare the balance with the old price.
        SetCost();
        S.Upgraded?.Invoke();
        CheckCurrencyToUpgrade();
        // If this purchase reached the top level, this call replaces the button with the max mark.
        SetTexts();
    }
}
