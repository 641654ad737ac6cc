using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>How a drag's direction is measured.</summary>
public enum InputType
{
    /// <summary>From the press point.</summary>
    LocalJoystick = 0,
    /// <summary>From the screen centre.</summary>
    ScreenSpace = 1,
    /// <summary>The position divided by the screen size.</summary>
    ScaledScreenSpace = 2,
}

/// <summary>The invisible full-screen image of the touch catcher; hands its pointer events to the input controller.</summary>
public sealed class InputCatcher : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public InputController? Controller;

    public void OnPointerDown(PointerEventData e) => Controller?.HandlePointerDown(e);
    public void OnPointerUp(PointerEventData e) => Controller?.HandlePointerUp(e);
    public void OnBeginDrag(PointerEventData e) => Controller?.HandleBeginDrag(e);
    public void OnDrag(PointerEventData e) => Controller?.HandleDrag(e);
    public void OnEndDrag(PointerEventData e) => Controller?.HandleEndDrag(e);
}

/// <summary>
/// The full-screen touch catcher: republishes presses and drags as static events in the forms the game needs
/// (a press position, a drag direction on the screen and the same direction on the ground as the main camera
/// sees it). Published positions and directions are in screen pixels with Y up (the engine's pointer events
/// have Y down), so that dragging up the screen points forward. Publishing can be switched off; presses and
/// releases are still recorded while off.
/// </summary>
public partial class InputController : SingletonBehaviour<InputController>
{
    private sealed class RunState
    {
        public bool IsPressed;
        public Action<bool>? Pressed;
        public Action<Vector2>? PointerDown;
        public Action? PointerUp;
        public Action<Vector3>? DragBegin;
        public Action<Vector2, Vector2>? Dragging;
        public Action<Vector3>? ScaledDragging;
        public Action<Vector3, Vector3>? DragInProgress;
        public Action<PointerEventData>? DragEnd;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    public const string WaitForJoystickKey = "WaitForJoystick";

    [SerializeField] private InputType _inputType = InputType.LocalJoystick;
    [SerializeField] private Image? _catcher;
    [SerializeField] private Canvas? _canvas;
    [SerializeField] private bool _multiTouchEnabled;

    private bool _active = true;
    private bool _joystickEnabled;
    private bool _idle;
    private Vector2 _halfScreen;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private int? _pointerId;
    private PointerEventData? _cachedEvent;
    private PointerEventData? _lastBeginEvent;
    private Camera? _mainCamera;
    private readonly VorLog _log = new("InputController", DebugLevels.Info);

    public static bool IsPressed { get => S.IsPressed; private set => S.IsPressed = value; }

    public static event Action<bool>? Pressed { add => S.Pressed += value; remove => S.Pressed -= value; }
    public static event Action<Vector2>? PointerDown { add => S.PointerDown += value; remove => S.PointerDown -= value; }
    public static event Action? PointerUp { add => S.PointerUp += value; remove => S.PointerUp -= value; }
    public static event Action<Vector3>? DragBegin { add => S.DragBegin += value; remove => S.DragBegin -= value; }
    public static event Action<Vector2, Vector2>? Dragging { add => S.Dragging += value; remove => S.Dragging -= value; }
    public static event Action<Vector3>? ScaledDragging { add => S.ScaledDragging += value; remove => S.ScaledDragging -= value; }
    public static event Action<Vector3, Vector3>? DragInProgress { add => S.DragInProgress += value; remove => S.DragInProgress -= value; }
    public static event Action<PointerEventData>? DragEnd { add => S.DragEnd += value; remove => S.DragEnd -= value; }

    public InputType InputType { get => _inputType; set => _inputType = value; }
    public bool Idle => _idle;
    public float InitialInputTreshold => 0.005f;
    public Canvas? Canvas => _canvas;
    public Image? Catcher => _catcher;
    public bool MultiTouchEnabled { get => _multiTouchEnabled; set => _multiTouchEnabled = value; }

    protected override void OnAwake()
    {
        if (_catcher is null)
        {
            _canvas ??= UiKit.ScreenCanvas("InputCanvas", -100);
            _canvas.Transform.SetParent(Transform, false);
            _catcher = UiKit.Image(_canvas.Transform, "TouchCatcher", Vector2.Zero, default, Color.Clear);
            _catcher.RectTransform.Stretch();
        }
        _canvas ??= _catcher.GetComponentInParent<Canvas>(true);
        var forwarder = _catcher.GetComponent<InputCatcher>() ?? _catcher.GameObject.AddComponent<InputCatcher>();
        forwarder.Controller = this;
        _catcher.RaycastTarget = true;
    }

    protected override void Start()
    {
        _halfScreen = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        _joystickEnabled = false;
        _idle = false;
    }

    // ---------------------------------------------------------------- switches

    /// <summary>
    /// Switches publishing on or off, showing or hiding the catcher: while off, new touches pass through it to
    /// what lies below, and a press already down still reports its release. Switched on during a press, the
    /// last drag begin is replayed as a drag and a fresh begin is held back, so that the next drag raises
    /// <see cref="DragBegin"/> again.
    /// </summary>
    public void Toggle(bool on)
    {
        _active = on;
        _joystickEnabled = false;
        if (_catcher is not null && Alive(_catcher)) _catcher.Enabled = on;
        if (on && IsPressed && _lastBeginEvent is not null)
        {
            HandleDrag(_lastBeginEvent);
            _cachedEvent = _lastBeginEvent;
        }
        if (CoroutineController.IsCoroutineRunning(WaitForJoystickKey)) CoroutineController.StopCoroutine(WaitForJoystickKey);
        _log.Debug(on ? "Input switched on" : "Input switched off");
    }

    /// <summary>Ends a press and switches publishing off.</summary>
    public void Reset()
    {
        IsPressed = false;
        Raise(S.Pressed, false);
        Toggle(false);
    }

    /// <summary>Lets touches through to the UI below (false) or catches them (true).</summary>
    public void ToggleCanvas(bool enabled)
    {
        if (_canvas is not null) _canvas.Enabled = enabled;
    }

    // ---------------------------------------------------------------- pointer events

    private static Vector2 Up(Vector2 enginePoint) => new(enginePoint.X, Screen.Height - enginePoint.Y);

    private bool Accept(PointerEventData e) => _multiTouchEnabled || _pointerId is null || _pointerId == e.PointerId;

    internal void HandlePointerDown(PointerEventData e)
    {
        if (!_multiTouchEnabled && _pointerId is not null && _pointerId != e.PointerId) return;
        _pointerId = e.PointerId;
        var position = Up(e.Position);
        _pressPosition = _lastPosition = position;
        if (_active) Raise(S.PointerDown, position);
        IsPressed = true;
        Raise(S.Pressed, true);
    }

    internal void HandlePointerUp(PointerEventData e)
    {
        if (!Accept(e)) return;
        _pointerId = null;
        if (_active) Raise(S.PointerUp);
        if (CoroutineController.IsCoroutineRunning(WaitForJoystickKey)) CoroutineController.StopCoroutine(WaitForJoystickKey);
        IsPressed = false;
        Raise(S.Pressed, false);
        _cachedEvent = null;
    }

    internal void HandleBeginDrag(PointerEventData e)
    {
        if (!Accept(e)) return;
        _pressPosition = Up(e.PressPosition);
        CoroutineController.StartCoroutine(WaitForJoystick(), WaitForJoystickKey, true, stopped =>
        {
            if (stopped) return;
            _idle = false;
            if (_active)
            {
                var p = Up(e.PressPosition);
                Raise(S.DragBegin, new Vector3(p.X, p.Y, 0));
                _lastBeginEvent = e;
            }
            else _cachedEvent = e;
        });
    }

    private IEnumerator WaitForJoystick()
    {
        while (!_joystickEnabled) yield return null;
    }

    internal void HandleDrag(PointerEventData e)
    {
        if (!Accept(e)) return;
        var position = Up(e.Position);
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_joystickEnabled && Vector2.Distance(position, _pressPosition) > Screen.Dpi * InitialInputTreshold) _joystickEnabled = true;
        if (_inputType == InputType.LocalJoystick && !_joystickEnabled) return;

        Vector2 d = _inputType switch
        {
            InputType.LocalJoystick => position - _pressPosition,
            InputType.ScreenSpace => position - _halfScreen,
            _ => new Vector2(Screen.Width > 0 ? position.X / Screen.Width : 0, Screen.Height > 0 ? position.Y / Screen.Height : 0),
        };
        if (_inputType == InputType.ScaledScreenSpace)
        {
            // switched off, nothing but presses is published
            if (_active) Raise(S.ScaledDragging, new Vector3(d.X, d.Y, 0));
            return;
        }
        var world = GroundDirection(d);
        if (!_active) return;
        if (_cachedEvent is not null)
        {
            var p = Up(e.PressPosition);
            _cachedEvent = null;
            Raise(S.DragBegin, new Vector3(p.X, p.Y, 0));
        }
        Raise(S.Dragging, position, delta);
        Raise(S.DragInProgress, world, new Vector3(d.X, d.Y, 0));
    }

    internal void HandleEndDrag(PointerEventData e)
    {
        if (!Accept(e)) return;
        _joystickEnabled = false;
        _idle = true;
        if (_active) Raise(S.DragEnd, e);
        else _cachedEvent = null;
    }

    /// <summary>The screen direction (x right, y up) turned onto the ground by the main camera's yaw.</summary>
    private Vector3 GroundDirection(Vector2 d)
    {
        if (_mainCamera is null || !Alive(_mainCamera) || !_mainCamera.GameObject.ActiveInHierarchy) _mainCamera = Camera.Main;
        var camera = _mainCamera;
        if (camera is null) return new Vector3(d.X, 0, d.Y);
        var forward = camera.Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        // Left-handed, Y up: the right of the forward direction (x, 0, z) is (z, 0, −x).
        var right = new Vector3(forward.Z, 0, -forward.X);
        return right * d.X + forward * d.Y;
    }

    // The drag handler runs for every pointer move: the events are raised without closures.
    private static void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise<T>(Action<T>? handler, T arg)
    {
        try { handler?.Invoke(arg); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handler, T1 arg1, T2 arg2)
    {
        try { handler?.Invoke(arg1, arg2); }
        catch (Exception e) { Log.Exception(e); }
    }
}
