using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// The on-screen joystick. Its rectangle is the area that takes the drag (usually the whole screen, behind
/// the HUD's buttons). When a drag starts there, the joystick appears where the finger went down and the knob
/// follows the finger up to <see cref="Radius"/>. Without a drag the keyboard direction is used.
/// </summary>
public sealed class Joystick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>Distance (canvas units) from the centre at which the direction reaches length 1.</summary>
    public float Radius = 150f;
    /// <summary>Knob radius in canvas units.</summary>
    public float KnobRadius = 60f;
    public Color BaseColor = new(1f, 1f, 1f, 0.35f);
    public Color KnobColor = new(1f, 1f, 1f, 0.8f);
    public Sprite? BaseSprite;
    public Sprite? KnobSprite;

    [SerializeField] private bool _inputEnabled = true;
    private bool _dragging;
    private int _pointerId = -1;
    private Vector2 _centerScreen, _knobScreen;
    private Vector2 _dragDirection;

    /// <summary>False hides the joystick, ends a running drag and zeroes the direction.</summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set
        {
            _inputEnabled = value;
            if (!value) Release();
        }
    }

    /// <summary>Shown: a drag is running.</summary>
    public bool IsVisible => _dragging && _inputEnabled;

    /// <summary>Where the joystick is drawn, in screen pixels (valid while visible).</summary>
    public Vector2 CenterScreen => _centerScreen;

    /// <summary>x right, y up, length at most 1: the drag's direction, or the keyboard's when no drag is running.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!_inputEnabled || !IsActiveAndEnabled) return Vector2.Zero;
            if (_dragging) return _dragDirection;
            var k = World.Ui.KeyboardDirection;
            float len = k.Length();
            return len > 1f ? k / len : k;
        }
    }

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        _dragging = false;
        _pointerId = -1;
        _dragDirection = Vector2.Zero;
    }

    private float PixelScale => Transform is RectTransform rt && rt._pixelScale > 0 ? rt._pixelScale : 1f;

    public void OnPointerDown(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!_inputEnabled || (_dragging && e.PointerId != _pointerId)) return;
        _dragging = true;
        _pointerId = e.PointerId;
        _centerScreen = e.PressPosition;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.PointerId != _pointerId) return;
        Follow(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId == _pointerId) Release();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointerId) Release();
    }

    private void Follow(Vector2 screen)
    {
        float r = Radius * PixelScale;
        var d = screen - _centerScreen;
        float len = d.Length();
        var clamped = len > r && len > 0 ? d / len * r : d;
        _knobScreen = _centerScreen + clamped;
        var dir = r > 0 ? clamped / r : Vector2.Zero;
        _dragDirection = new Vector2(dir.X, -dir.Y);
    }

    internal void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        if (!IsVisible) return;
        float k = rt._pixelScale > 0 ? rt._pixelScale : 1f;
        Circle(ui, _centerScreen, Radius * k, BaseColor, BaseSprite, alpha);
        Circle(ui, _knobScreen, KnobRadius * k, KnobColor, KnobSprite, alpha);
    }

    private static void Circle(UiSystem ui, Vector2 c, float r, Color color, Sprite? sprite, float alpha)
    {
        ui.Add(new UiDrawCommand
        {
            Kind = sprite is null ? UiDrawKind.Rect : UiDrawKind.Sprite,
            SpritePath = sprite?.Path,
            Rect = new Rect(c.X - r, c.Y - r, 2 * r, 2 * r),
            Pivot = new Vector2(0.5f, 0.5f),
            CornerRadius = sprite is null ? r : 0,
            Color = color with { A = color.A * alpha },
            FillAmount = 1f,
        });
    }
}
