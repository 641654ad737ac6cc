/*
 * Moves a content rectangle behind a view rectangle by drag, wheel, inertia or code, and reports
 * the position when it changes. The pointer handlers write the content's AnchoredPosition at once;
 * LateUpdate then springs back, coasts or clamps, samples the drag speed and raises
 * OnValueChanged. Corrections come from CalculateOffset, which compares the bounds that
 * ContentBounds measures in the view's local space; the normalized positions rest on the same
 * bounds. OnDrag does nothing until OnBeginDrag has set _dragging, and while that flag is set
 * LateUpdate measures velocity instead of applying it.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Unrestricted gets no correction, Elastic may leave the bounds and is pulled back over time,
/// Clamped is corrected in the same step that moves it.
/// </summary>
public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: the player drags <see cref="Content"/> inside <see cref="Viewport"/> (usually masked). The
/// content should be a direct child of the viewport. Normalized positions are 0 at the left / bottom and 1 at
/// the right / top. Moving the content by code (its anchored position, a tween) is noticed after the frame's
/// tweens and raises <see cref="OnValueChanged"/> like a drag does.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    /// <summary>Time for an elastic overshoot to spring back, in seconds.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 30f;
    /// <summary>Off: the player cannot drag (code may still move the content).</summary>
    public bool DraggingEnabled = true;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// In anchored-position units per second. Drags build it up in LateUpdate, which spends it as
    /// inertia once the drag ends.
    /// </summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;

    private bool _dragging;
    /// <summary>
    /// Pointer in the view's local space and content's anchored position, both taken when the drag
    /// begins; OnDrag measures from this pair.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    /// <summary>
    /// Position at the end of the last LateUpdate, used both to derive drag velocity and to detect
    /// changes.
    /// </summary>
    private Vector2 _prevPosition;
    private Vector2 _prevContentSize, _prevViewSize;
    private bool _hasPrev;

    private RectTransform ViewRect => EngineObject.Alive(Viewport) ? Viewport! : (RectTransform)Transform;

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---------------------------------------------------------------- bounds

    /// <summary>Content bounds (min, max) in the viewport's local space.</summary>
    private bool ContentBounds(out Vector2 min, out Vector2 max, out Vector2 viewMin, out Vector2 viewMax)
    {
        min = max = viewMin = viewMax = default;
        if (!EngineObject.Alive(Content)) return false;
        var view = ViewRect;
        var vr = view.Rect;
        viewMin = new Vector2(vr.X, vr.Y);
        viewMax = new Vector2(vr.XMax, vr.YMax);
        view.ComputeGeometryUpward();
        Content!.ComputeGeometryUpward();
        // A view matrix without an inverse, such as one scaled to zero, gives no bounds; callers
        // then apply no offset, read 0 or leave the content alone.
        if (!Matrix4x4.Invert(view._world, out var inv)) return false;
        var m = Content._world * inv;
        var cr = Content.Rect;
        var a = Vector3.Transform(new Vector3(cr.X, cr.Y, 0), m);
        var b = Vector3.Transform(new Vector3(cr.XMax, cr.YMax, 0), m);
        // Sorted again because a negative scale can swap the two corners.
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // content smaller than the view counts as view-sized, placed by the content's pivot (a short list stays at its top)
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
            float vsize = axis == 0 ? viewMax.X - viewMin.X : viewMax.Y - viewMin.Y;
            if (size >= vsize) continue;
            // With a view 300 high, content 100 high and pivot Y 1, excess is 200: min drops by
            // 200 and max stays, so content touching the top needs no correction.
            float excess = vsize - size, pv = axis == 0 ? pivot.X : pivot.Y;
            if (axis == 0) { min.X -= excess * pv; max.X += excess * (1 - pv); }
            else { min.Y -= excess * pv; max.Y += excess * (1 - pv); }
        }
        return true;
    }

    /// <summary>How far the content must move (viewport units) to be back in bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        if (!ContentBounds(out var min, out var max, out var vmin, out var vmax)) return Vector2.Zero;
        min += delta; max += delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(min.X, max.X, vmin.X, vmax.X);
        if (Vertical) offset.Y = AxisOffset(min.Y, max.Y, vmin.Y, vmax.Y);
        return offset;
    }

    /// <summary>
    /// At most one test can hold, because ContentBounds has already widened the content to at least
    /// the view's size. A min of 10 against a vmin of 0 gives -10.
    /// </summary>
    private static float AxisOffset(float min, float max, float vmin, float vmax)
    {
        if (min > vmin) return vmin - min;
        if (max < vmax) return vmax - max;
        return 0f;
    }

    /// <summary>0 left … 1 right, 0 bottom … 1 top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!ContentBounds(out var min, out var max, out var vmin, out var vmax)) return 0f;
        float cmin = axis == 0 ? min.X : min.Y, csize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float v0 = axis == 0 ? vmin.X : vmin.Y, vsize = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        // Content that fits has no hidden part to divide by, so the result is only 1 or 0,
        // depending on whether it sits below or left of the view's edge.
        if (csize <= vsize) return v0 > cmin ? 1f : 0f;
        // Not clamped, so an overshoot reads below 0 or above 1. Content 1000 high in a view of
        // 400 with its min 600 below the view's gives 600 / 600 = 1, the top.
        return (v0 - cmin) / (csize - vsize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!ContentBounds(out var min, out var max, out var vmin, out var vmax)) return;
        float cmin = axis == 0 ? min.X : min.Y, csize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float v0 = axis == 0 ? vmin.X : vmin.Y, vsize = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float hidden = csize - vsize;
        float wantMin = v0 - value * hidden;
        float d = wantMin - cmin;
        if (MathF.Abs(d) < 1e-4f) return;
        var ap = Content!.AnchoredPosition;
        if (axis == 0) ap.X += d; else ap.Y += d;
        Content.AnchoredPosition = ap;
        // Stops only the axis that was moved, so old inertia doesn't carry it away from the
        // requested position.
        Velocity = axis == 0 ? new Vector2(0, Velocity.Y) : new Vector2(Velocity.X, 0);
    }

    // ---------------------------------------------------------------- pointer

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    private bool CanDrag => DraggingEnabled && IsActiveAndEnabled && EngineObject.Alive(Content);

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CanDrag) return;
        // measured from the press, so the content stays under the finger (the drag threshold is not lost)
        var local = ViewRect.ScreenToLocal(e.PressPosition);
        // A NaN result means there is no usable start point, so no drag begins.
        if (float.IsNaN(local.X)) return;
        _pointerStart = local;
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        if (!CanDrag) { _dragging = false; return; }
        var local = ViewRect.ScreenToLocal(e.Position);
        if (float.IsNaN(local.X)) return;
        var delta = local - _pointerStart;
        // Taken from the drag's start rather than the last event, so the elastic resistance below
        // doesn't build up on itself.
        var target = _contentStart + delta;
        var current = Content!.AnchoredPosition;
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;
        var offset = CalculateOffset(target - current);
        // Puts the target fully back in bounds; the elastic branch then gives part of the
        // overshoot back.
        target += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            // past the end the content follows ever slower
            var vs = ViewRect.Rect.Size;
            if (offset.X != 0) target.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, vs.Y);
        }
        Content.AnchoredPosition = target;
    }

    /// <summary>
    /// Grows with the overshoot but stays below the view size. Pulling 100 past the edge of a 400
    /// view shows about 48. The floor of 1 avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !EngineObject.Alive(Content)) return;
        var d = e.ScrollDelta;
        d.Y = -d.Y;
        // With one scrolling axis, the stronger wheel direction drives it, so a sideways wheel
        // still moves a vertical list.
        if (Vertical && !Horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var target = Content!.AnchoredPosition + d * ScrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate springs it back.
        if (MovementType == ScrollMovementType.Clamped) target += CalculateOffset(target - Content.AnchoredPosition);
        Content.AnchoredPosition = target;
    }

    // ---------------------------------------------------------------- per frame

    protected internal override void LateUpdate()
    {
        if (!EngineObject.Alive(Content)) return;
        float dt = World.Time.UnscaledDeltaTime;
        var pos = Content!.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var v = Velocity;
            var newPos = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) { if (axis == 0) v.X = 0; else v.Y = 0; continue; }
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? v.X : v.Y;
                // Spring-back takes precedence over inertia, but starts from the current velocity,
                // so a fling runs past the edge before returning.
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref vel, Elasticity, dt);
                }
                else if (Inertia && vel != 0)
                {
                    // Raising to dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to 135 after one second.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { newPos.X = p; v.X = vel; } else { newPos.Y = p; v.Y = vel; }
            }
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped) newPos += CalculateOffset(newPos - pos);
            if (newPos != pos) { Content.AnchoredPosition = newPos; pos = newPos; }
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Must run before _prevPosition is overwritten below. Blending smooths jitter and lets
            // the speed fade while the pointer is held still.
            var newVel = (pos - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVel, MathF.Min(1f, dt * 10f));
        }
        var contentSize = Content.Rect.Size;
        var viewSize = ViewRect.Rect.Size;
        if (!_hasPrev || pos != _prevPosition || contentSize != _prevContentSize || viewSize != _prevViewSize)
        {
            bool first = !_hasPrev;
            _hasPrev = true;
            // Stored before the event, so if a handler moves the content, the next frame sees a
            // difference and raises it again.
            _prevPosition = pos; _prevContentSize = contentSize; _prevViewSize = viewSize;
            // The first pass only records the starting values and raises nothing.
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// A critically damped spring step: it moves towards target and updates velocity for the next
    /// frame.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x without calling Exp. With smoothTime 0.1 and dt 0.02, x is 0.4 and the
        // result about 0.67.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Reaching or passing the target ends the spring exactly on it, so it doesn't oscillate
        // around the edge.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
