using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A HUD wallet counter: shows its balance through <see cref="KiloFormatter"/> and counts from the value it
/// showed to the new one over 1 s whenever the balance changes. A change made inside
/// <see cref="UpdateWithMovingCoinDelay"/> starts counting only after the flying coins have landed.
/// </summary>
public abstract partial class CurrencyElementBase : Component
{
    /// <summary>The time of the first flying coin: the count of a delayed gain starts then.</summary>
    public const float MovingCoinDelay = 1.75f;
    public const float CountDuration = 1f;

    [SerializeField] protected bool _alwaysUpdateWithDelay;
    [SerializeField] protected Text? _currencyText;
    protected bool _updateWithDelay;
    protected int _currentCoin;
    [SerializeField] protected Transform? _coinContainer;
    [SerializeField] protected Transform? _tweenLeftParent;
    [SerializeField] protected Transform? _tweenRightParent;
    protected CoinBarPos _coinBarPos = CoinBarPos.None;

    public const float SlideDistance = 300f;
    public const float SlideDuration = 0.75f;
    public const float SlideSnapDelay = 0.1f;

    private BaseStat? _stat;
    private readonly CounterTextSteps _steps = new();

    /// <summary>The key of the balance stat the counter shows.</summary>
    protected abstract string StatKey { get; }

    /// <summary>Where the counter's container last slid to.</summary>
    public CoinBarPos CoinBarPosition => _coinBarPos;

    /// <summary>The value the counter last settled on.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>Scene wiring: the two anchors the container snaps to after a slide.</summary>
    public void SetSlideAnchors(Transform? left, Transform? right)
    {
        _tweenLeftParent = left;
        _tweenRightParent = right;
    }

    /// <summary>The current value of the counter's stat.</summary>
    public abstract int EndValue();

    /// <summary>The text the counter shows now.</summary>
    public string ShownText => _currencyText?.Value ?? "";

    public Text? CurrencyText
    {
        get => _currencyText;
        set => _currencyText = value;
    }

    protected override void Start()
    {
        _currentCoin = EndValue();
        if (_currencyText is not null) _currencyText.Value = KiloFormatter.KiloFormat(_currentCoin);
        if (PlayerStats.Registry.TryGetValue(StatKey, out var stat))
        {
            _stat = stat;
            stat.Changed += OnCoinChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_stat is not null) _stat.Changed -= OnCoinChanged;
        _stat = null;
        Tween.Kill(this);
    }

    /// <summary>Marks the counter as waiting for flying coins while <paramref name="currencyGainCallback"/> changes the balance.</summary>
    public void UpdateWithMovingCoinDelay(Action? currencyGainCallback)
    {
        _updateWithDelay = true;
        try { currencyGainCallback?.Invoke(); }
        finally { _updateWithDelay = false; }
    }

    protected virtual void OnCoinChanged() => UpdateCoin();

    protected void UpdateCoin()
    {
        DoTextTween();
        CoroutineController.DoAfterGivenTime(CountDuration, () =>
        {
            if (Alive(this)) _currentCoin = EndValue();
        });
    }

    /// <summary>One count from the last settled value to the stat's value.</summary>
    public void DoTextTween()
    {
        int c = _currentCoin;
        float delay = _updateWithDelay || _alwaysUpdateWithDelay ? MovingCoinDelay : 0f;
        var text = _currencyText;
        int end = EndValue();
        // the count's texts are made now, so its steps make none (any value outside them is formatted as usual)
        var steps = _steps;
        steps.Prepare(c, end);
        Tween.To(() => c, v =>
            {
                c = v;
                if (text is not null && Alive(text)) text.Value = steps.TextOf(c);
            }, end, CountDuration)
            .SetDelay(delay).SetTarget(this);
    }

    /// <summary>Slides the container 300 units to the left, then snaps it onto the left anchor.</summary>
    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -SlideDistance, Ease.OutBack, _tweenLeftParent);

    /// <summary>Slides the container 300 units to the right, then snaps it onto the right anchor.</summary>
    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, SlideDistance, Ease.InBack, _tweenRightParent);

    private void Slide(CoinBarPos to, float dx, Ease ease, Transform? anchor)
    {
        if (_coinBarPos == to) return;
        _coinBarPos = to;
        var container = _coinContainer ?? Transform;
        Tween.MoveLocalX(container, container.LocalPosition.X + dx, SlideDuration).SetSnapping().SetEase(ease)
            .OnComplete(() => CoroutineController.DoAfterGivenTime(SlideSnapDelay, () =>
            {
                if (Alive(container) && anchor is not null && Alive(anchor)) container.Position = anchor.Position;
            }));
    }
}

/// <summary>Where a counter's container sits after a slide.</summary>
public enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}

/// <summary>The HUD's cash counter; it shakes when the player cannot afford something.</summary>
public partial class CurrencyElement : CurrencyElementBase
{
    [SerializeField] private Transform? _coinIcon;

    protected override string StatKey => "CurrencyAmount";
    public override int EndValue() => PlayerData.CurrencyAmount;

    public Vector3 GetCurrencyImagePosition() => (_coinIcon ?? Transform).Position;

    /// <summary>The coin icon: where flying coins land.</summary>
    public Transform CoinIcon => _coinIcon ?? Transform;

    /// <summary>Scene wiring: the coin icon and the node that holds icon and number.</summary>
    public void SetParts(Transform? coinIcon, Transform? coinContainer)
    {
        _coinIcon = coinIcon;
        _coinContainer = coinContainer;
    }

    protected override void Start()
    {
        base.Start();
        GameController.InsufficientFundOccured += ShakeElement;
    }

    protected override void OnDestroy()
    {
        GameController.InsufficientFundOccured -= ShakeElement;
        base.OnDestroy();
    }

    /// <summary>Rocks the counter between +5 and −5 degrees three times.</summary>
    public void ShakeElement()
    {
        var container = _coinContainer ?? Transform;
        Tween.Kill(container, complete: true);
        container.LocalRotation = Quaternion.Identity;
        container.LocalEulerAngles = new Vector3(0, 0, 5);
        Tween.RotateLocal(container, new Vector3(0, 0, -5), 0.1f).SetLoops(3)
            .OnComplete(() => container.LocalRotation = Quaternion.Identity);
    }
}

/// <summary>The HUD's ticket counter.</summary>
public partial class TicketElement : CurrencyElementBase
{
    [SerializeField] private Transform? _ticketIcon;

    protected override string StatKey => "TicketAmount";
    public override int EndValue() => PlayerData.TicketAmount;

    public Vector3 GetTicketImagePosition() => (_ticketIcon ?? Transform).Position;

    /// <summary>Scene wiring: the ticket icon.</summary>
    public void SetIcon(Transform? icon) => _ticketIcon = icon;
}

/// <summary>The HUD's gem counter.</summary>
public partial class GemElement : CurrencyElementBase
{
    [SerializeField] private Transform? _gemIcon;

    protected override string StatKey => "GemAmount";
    public override int EndValue() => PlayerData.GemAmount;

    public Vector3 GetTicketImagePosition() => (_gemIcon ?? Transform).Position;

    /// <summary>Scene wiring: the gem icon.</summary>
    public void SetIcon(Transform? icon) => _gemIcon = icon;
}
