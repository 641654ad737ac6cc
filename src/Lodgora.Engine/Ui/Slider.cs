/*
 * Keeps a number within two limits and shows it by moving the anchors of a fill and a handle.
 * Changes from a property, a press or a drag end in Set, which clamps, stores, redraws and then
 * raises OnValueChanged if asked. Pointer positions become a 0 to 1 fraction of ClickRect, and
 * UpdateVisuals turns the value back into such a fraction.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it.</summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value (its anchors are set); its parent is the area a press maps to.</summary>
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// The limit is stored first so that Set clamps against it: raising the minimum to 3 with the
    /// value at 1 moves the value to 3 and raises the event.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : MathX.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathX.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void Start() => UpdateVisuals();

    private float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when the lower bound exceeds the upper, so MinValue may
        // be larger than MaxValue.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event but still redraws, since a new limit can move it: 5
        // of 10 sits at 0.5, 5 of 20 at 0.25.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (EngineObject.Alive(FillRect))
        {
            // At n = 0.3 the fill spans 0 to 0.3 along the axis, or 0.7 to 1 when reversed; the
            // other axis stays stretched.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (EngineObject.Alive(HandleRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect!.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private RectTransform ClickRect
    {
        get
        {
            // Anchors are fractions of the parent, so measuring the press there puts the handle at
            // the pressed point.
            if (EngineObject.Alive(HandleRect) && HandleRect!.Parent is RectTransform hp) return hp;
            if (EngineObject.Alive(FillRect) && FillRect!.Parent is RectTransform fp) return fp;
            return RectTransform;
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = ClickRect;
        var local = area.ScreenToLocal(screen);
        if (float.IsNaN(local.X)) return;
        var r = area.Rect;
        // With X = -100 and Width = 200, a press at local 50 gives 0.75, or 0.25 when reversed; an
        // area without size gives 0 before reversal.
        float n = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }
}
