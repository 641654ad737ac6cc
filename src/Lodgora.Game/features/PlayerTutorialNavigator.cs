using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guide arrow: a screen arrow beside the player that points toward a spot of the town. The tutorial points it
/// at the current step, the kiosk targeter at the nearest kiosk, a carried piece of furniture at its slot. It hides
/// itself while the player is within the hide distance, and holds still while the find-house mini game runs.
/// </summary>
public partial class PlayerTutorialNavigator : Component
{
    /// <summary>How far ahead of the turning point, in canvas units, the arrow's head is drawn.</summary>
    public const float HeadOffset = 100f;

    [SerializeField] private RectTransform? _arrow = null;

    private PlayerController? _player;
    private Transform? _target;
    private Vector2 _targetPos;
    private Camera? _mainCam;
    private float _disabledDistance = 2.5f;
    private bool _initByKioskTarget;
    private bool _isInMiniGame;
    // the latest start refused while the mini game ran, given again when the play ends
    private (PlayerController Player, Transform? Target, bool ByKiosk, float Distance)? _refused;

    public Transform? Target => _target;

    /// <summary>True while the arrow image is shown.</summary>
    public bool IsArrowShown => _arrow is not null && _arrow.GameObject.ActiveSelf;

    /// <summary>True while the current guidance was started by the kiosk targeter.</summary>
    public bool IsKioskGuidance => _target is not null && _initByKioskTarget;

    /// <summary>Builds the arrow on a screen layer of its own (over the world, under the HUD's popups).</summary>
    public static PlayerTutorialNavigator Build()
    {
        var canvas = UiKit.ScreenCanvas("TutorialNavigator Canvas", 4);
        var root = UiKit.Rect(canvas.Transform, "PlayerTutorialNavigator", new Vector2(64, 64));
        var arrow = UiKit.Rect(root, "Arrow", new Vector2(64, 64));
        // the head sits ahead of the arrow's turning point, so it circles the player instead of covering him
        var head = UiKit.PlainLabel(arrow, "Head", "▲", 56f, Color.Hex("#FFD23F"), new Vector2(64, 64), new Vector2(0, HeadOffset));
        head.OutlineColor = UiPalette.Outline;
        head.OutlineWidth = 3f;
        head.RaycastTarget = false;
        var navigator = root.GameObject.AddComponent<PlayerTutorialNavigator>();
        navigator._arrow = arrow;
        arrow.GameObject.SetActive(false);
        navigator.Enabled = false;
        return navigator;
    }

    protected override void Awake()
    {
        _mainCam = Camera.Main;
        FindHouseMiniGameManager.StateStarted += OnMiniGameStateStarted;
        FindHouseMiniGameManager.StateCompleted += OnMiniGameStateCompleted;
    }

    protected override void OnDestroy()
    {
        FindHouseMiniGameManager.StateStarted -= OnMiniGameStateStarted;
        FindHouseMiniGameManager.StateCompleted -= OnMiniGameStateCompleted;
        _target = null;
        Enabled = false;
    }

    private void OnMiniGameStateStarted(FindHouseMiniGameState state, int happiness) => _isInMiniGame = true;

    private void OnMiniGameStateCompleted(FindHouseMiniGameState state, int happiness)
    {
        if (state != FindHouseMiniGameState.End) return;
        _isInMiniGame = false;
        if (_refused is not { } r) return;
        _refused = null;
        if (Alive(r.Player) && (r.Target is null || Alive(r.Target))) Initialize(r.Player, r.Target, r.ByKiosk, r.Distance);
    }

    /// <summary>
    /// Starts or replaces the guidance toward <paramref name="target"/>. A kiosk guidance never replaces another
    /// one. During the mini game the start waits: the latest one is given when the play ends (the arrow would
    /// otherwise stay off after it, and a first start's tutorial would never show its way).
    /// </summary>
    public void Initialize(PlayerController player, Transform? target, bool initByKioskTarget, float disableDistance)
    {
        if (_isInMiniGame)
        {
            bool kioskBehindOther = initByKioskTarget && ((_target is not null && !_initByKioskTarget) || _refused is { ByKiosk: false });
            if (!kioskBehindOther) _refused = (player, target, initByKioskTarget, disableDistance);
            return;
        }
        if (initByKioskTarget && _target is not null) return;
        _mainCam = Camera.Main;
        _initByKioskTarget = initByKioskTarget;
        _disabledDistance = disableDistance;
        _player = player;
        _target = target;
        Enabled = true;
        ToggleArrow(true);
        if (target is not null) Place(PointToward(0.1f));
    }

    /// <summary>Ends the guidance; a kiosk stop ends only a guidance the kiosk targeter started.</summary>
    public void Stop(bool stopByKioskTargeter)
    {
        if (!stopByKioskTargeter || _refused is { ByKiosk: true }) _refused = null;
        if (stopByKioskTargeter && !_initByKioskTarget) return;
        ToggleArrow(false);
        _target = null;
        _initByKioskTarget = false;
        Enabled = false;
        if (TutorialManager.HasInstance && TutorialManager.Instance is { } tutorial && Alive(tutorial)) tutorial.NavigatorStopped();
    }

    /// <summary>Shows or hides the arrow without ending the guidance.</summary>
    public void ToggleArrow(bool show)
    {
        if (_arrow is not null && _arrow.GameObject.ActiveSelf != show) _arrow.GameObject.SetActive(show);
    }

    protected override void Update()
    {
        if (_isInMiniGame || _target is null || _player is null || !Alive(_target) || !Alive(_player)) return;
        var from = _player.Transform.Position;
        var to = _target.Position;
        float d = Vector3.Distance(from, to);
        float t = d > 0 ? MathF.Min(1f, 1.2f / d) : 0f;
        float f = Math.Clamp(0.25f * t, 0f, 1f);
        var goal = PointToward(f);
        var current = new Vector2(Transform.Position.X, Transform.Position.Y);
        Place(Vector2.Lerp(current, goal, Math.Clamp(6f * World.Time.DeltaTime, 0f, 1f)));

        if (_arrow is not null && Cam() is { } cam)
        {
            var a = cam.WorldToScreenPoint(from);
            var b = cam.WorldToScreenPoint(to);
            // screen points grow downward; the canvas grows upward
            var up = new Vector2(b.X - a.X, a.Y - b.Y);
            if (up.LengthSquared() > 1e-6f)
            {
                float angle = MathF.Atan2(-up.X, up.Y);
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
                if (_arrow.LocalRotation != rotation) _arrow.LocalRotation = rotation;
            }
        }

        if (IsArrowShown && d < _disabledDistance) ToggleArrow(false);
        else if (!IsArrowShown && d > _disabledDistance) ToggleArrow(true);
    }

    private Camera? Cam() => _mainCam is not null && Alive(_mainCam) && _mainCam.Enabled ? _mainCam : _mainCam = Camera.Main;

    private Vector2 PointToward(float fraction)
    {
        if (_player is null || _target is null || Cam() is not { } cam) return _targetPos;
        var world = Vector3.Lerp(_player.Transform.Position, _target.Position, fraction);
        var p = cam.WorldToScreenPoint(world);
        _targetPos = new Vector2(p.X, World.Screen.Height - p.Y);
        return _targetPos;
    }

    private void Place(Vector2 screen)
    {
        var position = new Vector3(screen.X, screen.Y, 0);
        if (Transform.Position != position) Transform.Position = position;
    }
}
