/*
 * Drives a pooled screen pointer for one trouble at a time. Initialize hooks the trouble's events
 * and the guest's leaving, then sets up the look, fill and pulse; FixedUpdate places the pointer
 * and turns its arrow. However the trouble ends, Dispose unhooks everything and clears the
 * trouble, and ReturnAfterStep gives the object back after the next physics step. A null trouble
 * therefore means that the indicator is idle and may be reused.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The on-screen pointer of one trouble: sits between the player and the troublemaker (at most 3 m from the player,
/// never beyond half-way), points at the troublemaker, fills up as the countdown runs and pulses; hidden while the
/// player is in another zone; gone when the trouble ends, times out or loses its troublemaker.
/// </summary>
public partial class TroubleIndicatorController : Component
{
    [SerializeField] private Image? _fillImage;
    [SerializeField] private Image? _icon;
    [SerializeField] private Image? _iconBg;
    [SerializeField] private Transform? _arrow;
    [SerializeField] private Text? _mark;
    [SerializeField] private Image? _inner;
    private AIInteractionController? _target;
    private PlayerController? _player;
    private Trouble? _trouble;
    private Map _map;
    private Camera? _main;
    private Transform? _playerTransform;
    private Transform? _targetTransform;
    private AIBase? _guest;
    private Tweener? _fillTween;
    private Tweener? _scaleTween;

    public Trouble? Trouble => _trouble;
    public float Fill => _fillImage?.FillAmount ?? 0f;
    public bool IsShown => _iconBg?.GameObject.ActiveSelf ?? false;
    public bool IsPulsing => _scaleTween is { IsActive: true };

    /// <summary>
    /// Parts may stay unset, since each use checks for null; a missing one is simply not drawn.
    /// </summary>
    internal void SetParts(Image fill, Image icon, Image background, Transform arrow, Text mark, Image inner)
    {
        _fillImage = fill;
        _icon = icon;
        _iconBg = background;
        _arrow = arrow;
        _mark = mark;
        _inner = inner;
    }

    // handlers made once per indicator (a method group makes a new delegate at every += and -=)
    private Action<Trouble>? _dispose;
    private Action<AIBase>? _onAiLeft;

    public void Initialize(Trouble trouble, PlayerController? player)
    {
        _trouble = trouble;
        _map = trouble.Map;
        _dispose ??= Dispose;
        trouble.TroubleComplete += _dispose;
        trouble.TroubleIntercepted += _dispose;
        // Kept in a field because the trouble's Guest turns null once the recipient is gone, and
        // Dispose still needs the character to unhook from it.
        _guest = trouble.Guest;
        if (_guest is not null) _guest.AiLeft += _onAiLeft ??= OnAiLeft;
        var manager = TroubleIndicatorManager.HasInstance ? TroubleIndicatorManager.Instance : null;
        if (manager?.GetIcon(trouble.JobType) is { } sprite && _icon is not null) _icon.Sprite = sprite;
        if (_icon is not null) _icon.Color = JobColour(trouble.JobType);
        if (_mark is not null) _mark.Value = trouble.InteractionType == InteractionType.Steal ? "$" : "!";
        _target = trouble.Recipient;
        _player = player;
        _main = Camera.Main;
        _playerTransform = player?.Transform;
        _targetTransform = _target?.Transform;
        // A reused indicator may still have tweens from its last trouble; they must end before the
        // fill and scale are set again.
        _fillTween?.Kill();
        // the indicator alone holds its pulse: the object serves again
        Tween.Release(_scaleTween);
        _scaleTween = null;
        Transform.LocalScale = Vector3.One;
        // Without a fill image the indicator gets neither fill nor pulse, but it still follows the
        // target.
        if (_fillImage is null) return;
        // A theft shows a full ring that neither runs nor pulses, so both tweens stay null.
        if (trouble.InteractionType == InteractionType.Steal)
        {
            _fillImage.FillAmount = 1f;
            return;
        }
        var fill = _fillImage;
        fill.FillAmount = 0f;
        // The fill grows evenly from 0 to 1 over the start time, so with 20 seconds it is half
        // full after 10. It runs on its own and does not read the trouble's remaining time.
        _fillTween = Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, trouble.StartTimer).SetEase(Ease.Linear).SetTarget(this);
        // Endless back-and-forth scaling between 1 and 1.15, 0.75 seconds each way; it goes on
        // until released.
        _scaleTween = Tween.Scale(Transform, 1.15f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetTarget(this);
    }

    private static Color JobColour(JobType job) => job switch
    {
        JobType.Police => new Color(0.184f, 0.365f, 0.659f, 1f),
        JobType.Fireman => new Color(0.843f, 0.149f, 0.239f, 1f),
        JobType.Security => new Color(0.17f, 0.18f, 0.26f, 1f),
        _ => new Color(0.643f, 0.722f, 0.235f, 1f),
    };

    /// <summary>The anchor between player and target: at most 3 units from the player and never beyond half-way.</summary>
    public static Vector3 Anchor(Vector3 player, Vector3 target)
    {
        float d = Vector3.Distance(player, target);
        // Avoids dividing by a distance of almost zero when both stand on the same spot.
        if (d <= 1e-5f) return player;
        // The share of the way to the target: at distance 4 it is 2 / 4 = 0.5, so 2 units out; at
        // distance 10 it is 3 / 10 = 0.3, so 3 units out. The limit of 3 takes over from distance
        // 6.
        float t = Math.Clamp(MathF.Min(d * 0.5f, 3f) / d, 0f, 1f);
        return player + (target - player) * t;
    }

    protected override void FixedUpdate()
    {
        // Between Dispose and the return to the pool there is no trouble, so the pointer stays
        // where it is.
        if (_trouble is null) return;
        // The camera is cached and looked up again only when it is missing or destroyed.
        var cam = _main is not null && Alive(_main) ? _main : _main = Camera.Main;
        if (cam is null) return;
        bool here = (int)_map == PlayerData.LastMap;
        // Runs before the early exit below, so the pointer is hidden in another zone even though
        // its position is no longer updated.
        Show(here);
        if (!here || _playerTransform is null || _targetTransform is null || !Alive(_playerTransform) || !Alive(_targetTransform)) return;
        var player = _playerTransform.Position;
        var target = _targetTransform.Position;
        var s = ToLayer(cam, Anchor(player, target));
        var current = Transform.Position;
        // Keeps a share of the old offset equal to the step time: with 0.02 seconds, 2% of the
        // offset remains, so the pointer reaches the anchor almost at once.
        Transform.Position = s + (current - s) * Math.Clamp(Time.DeltaTime, 0f, 1f);
        if (_arrow is not null)
        {
            // The direction is measured between screen positions, not in the world, so the arrow
            // fits what the camera shows.
            var dir = ToLayer(cam, target) - ToLayer(cam, player);
            // Skipped when both fall on nearly the same pixel, where no direction exists.
            // Otherwise a direction of (0, 1) gives 0 degrees and (1, 0) gives -90.
            if (dir.LengthSquared() > 1e-6f)
                _arrow.LocalRotation = MathX.Euler(0f, 0f, -MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
        }
    }

    private static Vector3 ToLayer(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        // Flips the vertical axis, since the layer counts from the opposite edge: on a screen 1080
        // high, 80 becomes 1000. Depth is dropped.
        return new Vector3(p.X, Screen.Height - p.Y, 0f);
    }

    private void Show(bool on)
    {
        // Each part is switched only when its state differs, because this runs on every physics
        // step.
        if (_iconBg is not null && _iconBg.GameObject.ActiveSelf != on) _iconBg.GameObject.SetActive(on);
        if (_arrow is not null && _arrow.GameObject.ActiveSelf != on) _arrow.GameObject.SetActive(on);
        if (_icon is not null && _icon.GameObject.ActiveSelf != on) _icon.GameObject.SetActive(on);
        if (_fillImage is not null && _fillImage.GameObject.ActiveSelf != on) _fillImage.GameObject.SetActive(on);
        if (_inner is not null && _inner.GameObject.ActiveSelf != on) _inner.GameObject.SetActive(on);
    }

    /// <summary>The trouble ended or timed out: unhooked now, back to the pool after the next physics step.</summary>
    public void Dispose(Trouble trouble)
    {
        // Only the first ending counts; a later call finds no trouble and cannot queue a second
        // return.
        if (_trouble is null) return;
        _trouble.TroubleComplete -= _dispose;
        _trouble.TroubleIntercepted -= _dispose;
        if (_guest is not null) _guest.AiLeft -= _onAiLeft;
        _guest = null;
        _trouble = null;
        _fillTween?.Kill();
        _fillTween = null;
        // The return waits for the physics step, so the object is not deactivated while the
        // trouble is still calling its listeners.
        CoroutineController.DoAfterFixedUpdate(_returnAfterStep);
    }

    // made with the indicator: a trouble's end allocates nothing here
    private readonly Action _returnAfterStep;

    public TroubleIndicatorController() => _returnAfterStep = ReturnAfterStep;

    private void ReturnAfterStep()
    {
        // If Initialize gave the indicator a new trouble in the meantime, it is in use again and
        // must not go back to the pool.
        if (!Alive(this) || _trouble is not null) return;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (pool is not null) pool.ReturnObjectToPool(GameObject);
        else GameObject.SetActive(false);
    }

    public void OnAiLeft(AIBase guest)
    {
        if (_trouble is { } t) Dispose(t);
    }

    protected override void OnDisable()
    {
        // Dispose ends the fill but leaves the pulse running, so it is released here when the
        // object is switched off.
        Tween.Release(_scaleTween);
        _scaleTween = null;
    }
}
