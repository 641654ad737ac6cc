using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The flying-coin effect of the reward screens: the coins burst out around the start node and fly to a HUD
/// counter. Coin i lands (i+1) × 0.05 + 1.7 s after <see cref="Move"/>; the first landing runs the first-arrival
/// callback, the last landing the last-arrival callback. Every tween of a flight is made when it starts.
/// </summary>
public class MovingCoinAnimator : Component
{
    public const float CoinStagger = 0.05f;
    public const float BurstDuration = 0.5f;
    public const float FlightPause = 0.2f;
    public const float FlightDuration = 1f;
    public const int BurstRange = 150;

    [SerializeField] private List<GameObject> _coins = new();
    [SerializeField] private Transform? _targetPosition;
    [SerializeField] private Transform? _newTargetPosition;
    public float duration;
    [SerializeField] private Transform? _initialTransform;
    [SerializeField] private Vector3 _targetPositionOffset = Vector3.Zero;
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;

    private Action? _onFirst;
    private Action? _onLast;
    private Vector3[] _flightFrom = [];
    private Vector3[] _flightTo = [];

    /// <summary>True when the coins have a point to fly to.</summary>
    public bool _hasTarget => _targetPosition is not null && Alive(_targetPosition);

    public IReadOnlyList<GameObject> Coins => _coins;

    /// <summary>True while a callback of the running effect has not run yet.</summary>
    public bool IsPending => _firstCoinCollected is not null || _lastCoinCollected is not null;

    /// <summary>Scene wiring: the coin pictures that fly.</summary>
    public void SetCoins(IEnumerable<GameObject> coins)
    {
        _coins = coins.ToList();
        foreach (var c in _coins) c.SetActive(false);
    }

    public void SetTargetTransform(Transform? target) => _targetPosition = target;
    public void SetNewTargetTransform(Transform? target) => _newTargetPosition = target;
    public void SetInitialTransform(Transform? start) => _initialTransform = start;

    /// <summary>Moves the target node itself onto the given node.</summary>
    public void SetTargetPosition(Transform target)
    {
        if (_targetPosition is not null) _targetPosition.Position = target.Position;
    }

    public float GetDuration() => duration;

    /// <summary>Makes an animator of <paramref name="coinCount"/> hidden coins under a screen node.</summary>
    public static MovingCoinAnimator Create(Transform parent, Transform? start, Transform? target, int coinCount = 10, string glyph = "$")
    {
        var rt = UiKit.Rect(parent, "MovingCoinAnimator", new Vector2(8, 8));
        var coins = new List<GameObject>(coinCount);
        for (int i = 0; i < coinCount; i++)
        {
            var edge = UiKit.Panel(rt, "Coin", new Vector2(40, 40), UiPalette.CoinEdge, 20f);
            edge.RaycastTarget = false;
            var face = UiKit.Panel(edge.Transform, "Face", new Vector2(32, 32), UiPalette.Coin, 16f);
            face.RaycastTarget = false;
            var g = UiKit.PlainLabel(face.Transform, "Glyph", glyph, 22f, UiPalette.CoinEdge, new Vector2(30, 30));
            g.RaycastTarget = false;
            coins.Add(edge.GameObject);
        }
        var animator = rt.GameObject.AddComponent<MovingCoinAnimator>();
        animator.SetCoins(coins);
        animator.SetInitialTransform(start);
        animator.SetTargetTransform(target);
        return animator;
    }

    protected override void Start()
    {
        if (GameConfig.NewProfileUIEnabled && _newTargetPosition is not null) _targetPosition = _newTargetPosition;
    }

    /// <summary>Plays the effect; either callback may be null.</summary>
    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        int n = _coins.Count;
        if (_flightFrom.Length != n) { _flightFrom = new Vector3[n]; _flightTo = new Vector3[n]; }
        foreach (var coin in _coins)
        {
            Tween.Kill(coin.Transform);
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.Transform.LocalScale = Vector3.One;
        }
        if (_initialTransform is not null && Alive(_initialTransform)) Transform.Position = _initialTransform.Position;

        _onFirst = onFirstCoinCollected;
        _onLast = onLastCoinCollected;
        _firstCoinCollected = RunFirst;
        _lastCoinCollected = RunLast;

        for (int i = 0; i < n; i++)
        {
            int index = i;
            var coin = _coins[i].Transform;
            _coins[i].SetActive(true);
            float start = (i + 1) * CoinStagger;
            var burst = new Vector3(Rng.Range(-BurstRange, BurstRange), Rng.Range(-BurstRange, BurstRange), 0);
            Tween.MoveLocal(coin, burst, BurstDuration).SetDelay(start).SetTarget(coin);
            Tween.To(() => 0f, v => coin.Position = Vector3.Lerp(_flightFrom[index], _flightTo[index], v), 1f, FlightDuration)
                .SetEase(Ease.InSine)
                .SetDelay(start + BurstDuration + FlightPause)
                .SetTarget(coin)
                .OnStart(() =>
                {
                    duration = FlightDuration;
                    _flightFrom[index] = coin.Position;
                    _flightTo[index] = TargetPoint();
                })
                .OnComplete(() => Arrive(index));
        }
    }

    private Vector3 TargetPoint()
        => (_hasTarget ? _targetPosition!.Position : Transform.Position) + _targetPositionOffset;

    private void Arrive(int index)
    {
        var coin = _coins[index];
        coin.SetActive(false);
        Tween.Kill(coin.Transform);
        if (index == 0) _firstCoinCollected?.Invoke();
        if (index == _coins.Count - 1) _lastCoinCollected?.Invoke();
    }

    // Each wrapper clears itself before it runs its callback, so a callback that closes the screen
    // (and so disables this animator) is not run a second time.
    private void RunFirst()
    {
        _firstCoinCollected = null;
        var a = _onFirst;
        _onFirst = null;
        a?.Invoke();
    }

    private void RunLast()
    {
        _lastCoinCollected = null;
        var a = _onLast;
        _onLast = null;
        a?.Invoke();
    }

    protected override void OnDisable()
    {
        _firstCoinCollected?.Invoke();
        _lastCoinCollected?.Invoke();
    }

    protected override void OnDestroy()
    {
        foreach (var coin in _coins)
            if (coin is not null) Tween.Kill(coin.Transform);
    }
}
