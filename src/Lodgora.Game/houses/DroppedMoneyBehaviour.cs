using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A coin on the ground: a guest's tip or a caught thief's loot. The player picks it up by walking over it;
/// uncollected it returns to the pool after its lifetime. A coin back in the pool is worth its template value again.
/// </summary>
public class DroppedMoneyBehaviour : Component
{
    public const string TipSource = "Tip";

    private sealed class RunState
    {
        public Action<int>? TipCollected;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised when the player picks up a tip, with its value.</summary>
    public static event Action<int>? TipCollected { add => S.TipCollected += value; remove => S.TipCollected -= value; }

    [SerializeField] private int _moneyValue = 10;
    [SerializeField] private int _duration = 20;
    [SerializeField] private ParticleEffect? _moneyParticle = default;

    private string _sourceType = "";
    private int _templateValue;
    private bool _templateValueKnown;
    private ModelRenderer? _renderer;
    private Collider? _collider;
    private Routine? _routine;
    private bool _collected;

    public int MoneyValue => _moneyValue;
    public string SourceType => _sourceType;

    protected override void Awake()
    {
        RememberTemplateValue();
        _renderer = GetComponentInChildren<ModelRenderer>(true);
        _collider = GetComponent<Collider>();
    }

    private void RememberTemplateValue()
    {
        if (_templateValueKnown) return;
        _templateValueKnown = true;
        _templateValue = _moneyValue;
    }

    protected override void OnEnable()
    {
        _collected = false;
        StartTipRoutine();
    }

    /// <summary>Sets the analytics source ("Tip" or "Thief") and, when above 0, the value.</summary>
    public void Initialize(string sourceType, int moneyValue)
    {
        RememberTemplateValue();
        _sourceType = sourceType ?? "";
        if (moneyValue > 0) _moneyValue = moneyValue;
    }

    /// <summary>(Re)starts the lifetime: after it (game time) the coin returns to the pool.</summary>
    public void StartTipRoutine()
    {
        // started already in this frame (a coin just taken from the pool): the lifetime runs from now either way
        if (_routine is { IsRunning: true } && _routineFrame == Time.FrameCount) return;
        _routine?.Stop();
        _routineFrame = Time.FrameCount;
        // a pooled coin lives again and again: its last routine, its steps and its wait are used again
        _lifetime ??= new Lifetime(this);
        _routine = _lastRoutine = RestartRoutine(_lastRoutine, _lifetime.Begin());
    }

    private Routine? _lastRoutine;
    private int _routineFrame = -1;
    private Lifetime? _lifetime;

    /// <summary>The coin's lifetime as routine steps: wait the coin's time, then back to the pool. One per coin, run again.</summary>
    private sealed class Lifetime(DroppedMoneyBehaviour coin) : IEnumerator
    {
        private WaitForSeconds? _wait;
        private int _step;

        public object? Current { get; private set; }

        public Lifetime Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    if (_wait is null || _wait.Seconds != coin._duration) _wait = new WaitForSeconds(coin._duration);
                    Current = _wait;
                    return true;
                case 1:
                    Current = null;
                    coin._routine = null;
                    coin.ReturnToPool();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected || other.GetComponentInParent<PlayerController>() is null) return;
        _collected = true;
        string source = string.IsNullOrWhiteSpace(_sourceType) ? TipSource : _sourceType;
        if (source == TipSource) S.TipCollected?.Invoke(_moneyValue);
        PlayerData.GainCurrency(_moneyValue, source, AccrualType.Earned, false);
        if (_renderer is not null) _renderer.Enabled = false;
        if (_collider is not null) _collider.Enabled = false;
        _routine?.Stop();
        _routine = null;
        Platform.Haptics.Light();
        SoundManager.Instance?.PlayCollectMoney();
        _moneyParticle?.Play();
        CoroutineController.DoAfterGivenTime(2f, () =>
        {
            if (!Alive(this)) return;
            if (_renderer is not null) _renderer.Enabled = true;
            if (_collider is not null) _collider.Enabled = true;
            ReturnToPool();
        });
    }

    /// <summary>Back to the pool: no source, and the template's value (a thief coin's share does not stick).</summary>
    private void ReturnToPool()
    {
        _sourceType = "";
        _moneyValue = _templateValue;
        if (ObjectPoolManager.Instance is { } pool) pool.ReturnObjectToPool(GameObject);
        else GameObject.SetActive(false);
    }
}
