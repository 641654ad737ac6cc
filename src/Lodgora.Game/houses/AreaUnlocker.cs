using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A pay pad: while it is payable and the player stands on it, it takes the price from the wallet in small steps,
/// one per frame, and unlocks what it guards once paid in full. Its progress is recorded at every step.
/// </summary>
public class AreaUnlocker : Component
{
    public const float EnterWait = 0.5f;

    [SerializeField] protected Map _map = default;
    [SerializeField] protected string _areaId = "";
    [SerializeField] protected TutorialStep? _onAreaUnlocked = default;
    [SerializeField] protected EconomyStatKey _economyStatKey = EconomyStatKey.HousePriceList;
    [SerializeField] protected int _areaCostLevel = 1;
    [SerializeField] protected ProgressFill? _fill = default;
    [SerializeField] protected WorldText? _priceText = default;
    [SerializeField] protected bool _isTutorialHouse = default;
    [SerializeField] protected int _tutorialHousePrice = 50;
    [SerializeField] protected bool _isSecondHouse = default;
    [SerializeField] protected int _secondHousePrice = 100;
    [SerializeField] protected List<VisualSetup> _visualSetups = new();
    [SerializeField] protected ParticleEffect? _moneyParticle = default;
    [SerializeField] protected AreaUnlockState _startState = default;
    [SerializeField] protected List<float> _staffBuildingValueFactor = new() { 1f, 3f, 2f };
    [SerializeField] protected List<float> _securityBuildingValueFactor = new() { 1f, 2f, 1.4f };

    protected int _paidAmount;
    protected bool _isTakingPayment;
    protected Tweener? _triggerFill;
    private Routine? _payment;
    private bool _pricesLoaded;

    /// <summary>Raised at every payment step: the pad, its state after the step, the amount paid so far.</summary>
    public event Action<AreaUnlocker, AreaUnlockState, int>? AreaStateChanged;

    public Map Map => _map;
    public string AreaId => _areaId;
    public AreaUnlockState CurrentState { get; protected set; } = AreaUnlockState.NotAvailable;
    public AreaUnlockState StartState => _startState;
    public int PaidAmount => _paidAmount;
    public bool IsTakingPayment => _isTakingPayment;
    public EconomyStatKey EconomyStatKey => _economyStatKey;
    public TutorialStep? OnAreaUnlockedStep => _onAreaUnlocked;
    public float FillAmount => _fill?.FillAmount ?? 0f;
    public string PriceText => _priceText?.Text ?? "";

    protected override void Start() => LoadPriceFromGameConfig();

    protected override void OnDisable()
    {
        _triggerFill?.Kill();
        _triggerFill = null;
        _isTakingPayment = false;
    }

    // ---------------------------------------------------------------- price

    /// <summary>
    /// The price: the table value of the pad's cost level in its zone (times the staff-building factor for those
    /// tables), or the fixed tutorial or second-house price. Never below 1.
    /// </summary>
    public int GetTotalValue()
    {
        LoadPriceFromGameConfig();
        long total;
        if (_isTutorialHouse) total = _tutorialHousePrice;
        else if (_isSecondHouse) total = _secondHousePrice;
        else
        {
            float value = EconomyManager.Instance?.GetEconomyStatValue(_economyStatKey, _map, _areaCostLevel) ?? 1f;
            total = (long)Math.Truncate(value);
            if (_economyStatKey == EconomyStatKey.HelperBuilding) total *= Factor(_staffBuildingValueFactor);
            else if (_economyStatKey == EconomyStatKey.SecurityBuilding) total *= Factor(_securityBuildingValueFactor);
        }
        return (int)Math.Clamp(total, 1, int.MaxValue);
    }

    private long Factor(List<float> factors)
    {
        int i = (int)_map;
        return i >= 0 && i < factors.Count && float.IsFinite(factors[i]) ? (long)Math.Truncate(factors[i]) : 1;
    }

    /// <summary>Takes the remote staff-building factor lists when they have as many entries as the pad's.</summary>
    public void LoadPriceFromGameConfig()
    {
        if (_pricesLoaded) return;
        _pricesLoaded = true;
        var staff = EconomyManager.TryParseList<float>(EconomyManager.QuoteListKey(GameConfig.StaffBuildingAdditionalMultiplier.Value ?? ""));
        if (staff is null) Log.Warning("StaffBuildingAdditionalMultiplier cannot be parsed", this);
        else if (staff.Count == _staffBuildingValueFactor.Count) _staffBuildingValueFactor = staff;
        var security = EconomyManager.TryParseList<float>(EconomyManager.QuoteListKey(GameConfig.SecurityBuildingAdditionalMultiplier.Value ?? ""));
        if (security is null) Log.Warning("SecurityBuildingAdditionalMultiplier cannot be parsed", this);
        else if (security.Count == _securityBuildingValueFactor.Count) _securityBuildingValueFactor = security;
    }

    /// <summary>Writes the remaining price on the pad.</summary>
    public void CheckState()
    {
        int total = GetTotalValue();
        int remaining = Math.Max(0, total - _paidAmount);
        SetPriceText(_isTutorialHouse || _isSecondHouse ? remaining.ToString(System.Globalization.CultureInfo.InvariantCulture) : KiloFormatter.KiloFormat(remaining));
        if (CurrentState == AreaUnlockState.Unlocked) SetFill(0f);
    }

    protected void SetPriceText(string text)
    {
        if (_priceText is not null) _priceText.Text = text;
    }

    protected void SetFill(float value)
    {
        if (_fill is not null) _fill.FillAmount = value;
    }

    // ---------------------------------------------------------------- records

    /// <summary>Applies a record: the state (never below the start state), the paid amount, the fill and the visuals.</summary>
    public virtual void SetAreaState(AreaSaveData record, bool loadedFromSave)
    {
        var previous = CurrentState;
        CurrentState = (AreaUnlockState)Math.Max((int)record.LockState, (int)_startState);
        _paidAmount = Math.Max(0, record.PaidAmount);
        int total = GetTotalValue();
        SetFill(CurrentState == AreaUnlockState.Unlocked ? 0f : Math.Min(1f, _paidAmount / (float)total));
        if (CurrentState != previous)
        {
            CoroutineController.DoAfterGivenTime(1f, () =>
            {
                if (!Alive(this)) return;
                if (loadedFromSave && _onAreaUnlocked is not null && !_onAreaUnlocked.IsTutorialCompleted && _paidAmount >= GetTotalValue())
                    _onAreaUnlocked.OnTutorialCompleted();
            });
            SetVisual(loadedFromSave);
        }
        else if (CurrentState == AreaUnlockState.NotAvailable) SetVisual(false);
    }

    /// <summary>Shows each visual in the states it is seen in; a visual appearing in play pops in.</summary>
    public void SetVisual(bool loadedFromSave)
    {
        foreach (var setup in _visualSetups)
        {
            if (setup.Go is null) continue;
            if (setup.StartScale == Vector3.Zero) setup.StartScale = setup.Go.Transform.LocalScale;
            bool show = setup.SeenStates.Contains(CurrentState);
            bool wasShown = setup.Go.ActiveSelf;
            setup.Go.SetActive(show);
            if (show && !wasShown && !loadedFromSave)
            {
                setup.Go.Transform.LocalScale = Vector3.Zero;
                Tween.Scale(setup.Go.Transform, setup.StartScale, 0.5f).SetTarget(setup.Go.Transform).SetRecyclable();
            }
        }
        if (CurrentState == AreaUnlockState.Unlocked) SetFill(0f);
    }

    public void ToggleMoneyParticle(bool on)
    {
        if (_moneyParticle is null) return;
        if (on) _moneyParticle.Play();
        else _moneyParticle.Stop();
    }

    // ---------------------------------------------------------------- the player on the pad

    protected static PlayerController? PlayerOf(Collider other) => other.GetComponentInParent<PlayerController>();

    protected override void OnTriggerEnter(Collider other) => OnPlayerEnter(other);

    protected override void OnTriggerExit(Collider other) => OnPlayerExit(other);

    /// <summary>The player stepped on: a payable pad starts taking money after a short wait.</summary>
    protected virtual void OnPlayerEnter(Collider other)
    {
        if (PlayerOf(other) is null || CurrentState != AreaUnlockState.Locked) return;
        StartPaymentWait();
    }

    protected void StartPaymentWait()
    {
        _triggerFill?.Kill();
        float current = FillAmount;
        _triggerFill = Tween.To(() => FillAmount, SetFill, current, EnterWait).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() =>
            {
                _triggerFill = null;
                TakePayment();
            });
    }

    /// <summary>The player stepped off: the payment stops at its next step.</summary>
    protected virtual void OnPlayerExit(Collider other)
    {
        if (PlayerOf(other) is null) return;
        SoundManager.Instance?.StopBuyProgress();
        _isTakingPayment = false;
        _triggerFill?.Kill();
        _triggerFill = null;
        if (CurrentState == AreaUnlockState.Unlocked) SetFill(0f);
    }

    /// <summary>Starts the payment routine: one step per frame, one per cent of the price per step (at least 1).</summary>
    public void TakePayment()
    {
        _payment?.Stop();
        _payment = StartRoutine(PaymentSteps());
    }

    private IEnumerator PaymentSteps()
    {
        if (PlayerData.CurrencyAmount > 0) SoundManager.Instance?.PlayBuyProgress();
        int total = GetTotalValue();
        _isTakingPayment = true;
        ToggleMoneyParticle(true);
        int batch = (int)Math.Clamp((long)Math.Truncate(total * 0.01), 1, int.MaxValue);
        while (true)
        {
            if (!_isTakingPayment || CurrentState != AreaUnlockState.Locked) break;
            if (_paidAmount >= total)
            {
                // already paid (a lowered price): unlocks without taking money
                _paidAmount = total;
                CompletePayment(total);
                break;
            }
            int wallet = PlayerData.CurrencyAmount;
            if (wallet <= 0) break;
            if (wallet < batch) batch = wallet;
            if ((long)_paidAmount + batch > total) batch = total - _paidAmount;
            PlayerData.SetCurrencyAmount(wallet - batch);
            _paidAmount += batch;
            SetFill(_paidAmount / (float)total);
            SetPriceText(KiloFormatter.KiloFormat(total - _paidAmount));
            if (_paidAmount == total)
            {
                CompletePayment(total);
                break;
            }
            AreaStateChanged?.Invoke(this, AreaUnlockState.Locked, _paidAmount);
            yield return WaitForEndOfFrame.Instance;
        }
        StopPayment();
    }

    private void CompletePayment(int total)
    {
        SetFill(1f);
        SetPriceText(KiloFormatter.KiloFormat(0));
        if (_onAreaUnlocked is not null) _onAreaUnlocked.OnTutorialCompleted();
        AreaStateChanged?.Invoke(this, AreaUnlockState.Unlocked, total);
        SoundManager.Instance?.StopBuyProgress();
        Platform.Haptics.Medium();
        SendDTDEventAreaUnlocked();
    }

    private void StopPayment()
    {
        SoundManager.Instance?.StopBuyProgress();
        ToggleMoneyParticle(false);
        _isTakingPayment = false;
    }

    /// <summary>Raises a pad's state change for a caller that records it (the registry and its tests).</summary>
    protected void RaiseAreaStateChanged(AreaUnlockState state, int paid) => AreaStateChanged?.Invoke(this, state, paid);

    /// <summary>Runs once, at the step that completes the price: staff-building pads report the purchase.</summary>
    protected virtual void SendDTDEventAreaUnlocked()
    {
        if (_economyStatKey is not (EconomyStatKey.SecurityBuilding or EconomyStatKey.HelperBuilding)) return;
        VorDTDController.VirtualCurrencyPayment(_economyStatKey.ToString(), "StaffHouseBought", 1, GetTotalValue(), PlayerData.MainCurrencyName);
        VorDTDController.CustomEvent("StaffHouseBuy", new Dictionary<string, object?> { ["Zone ID"] = _map.ToString(), ["Type"] = _economyStatKey.ToString() });
    }
}
