using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>Base of everything drawn on a canvas: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    /// <summary>Tint of a control that uses this graphic (pressed, disabled), multiplied into the colour.</summary>
    internal Color _tint = Color.White;

    public Color Color { get => _color; set => _color = value; }
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour as drawn: colour × control tint, alpha × canvas-group alpha.</summary>
    internal Color DrawColor(Color baseColor, float alpha)
    {
        var c = baseColor * _tint;
        return c with { A = c.A * alpha };
    }

    internal abstract void Emit(UiSystem ui, RectTransform rt, float alpha);

    /// <summary>Preferred size for layout groups and size fitters (canvas units).</summary>
    internal virtual float LayoutPreferredWidth() => 0;
    internal virtual float LayoutPreferredHeight(float width) => 0;

    protected void LayoutChanged() => (Transform as RectTransform)?.Dirty();

    /// <summary>Fills the geometric part of a command (rectangle, rotation, pivot) from the object's screen corners.</summary>
    internal static void Place(ref UiDrawCommand cmd, RectTransform rt)
    {
        var bl = rt._c0; var tl = rt._c1; var br = rt._c3;
        var right = br - bl; var up = tl - bl;
        float w = right.Length(), h = up.Length();
        float angle = MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
        if (MathF.Abs(angle) < 1e-3f)
        {
            cmd.Rect = rt.Bounds();
            cmd.Rotation = 0;
            cmd.Pivot = new Vector2(rt.Pivot.X, 1f - rt.Pivot.Y);
            return;
        }
        var pv = new Vector2(rt.Pivot.X, 1f - rt.Pivot.Y);
        // the pivot on the screen: bottom-left corner + pivot fractions along the two edges
        var p = bl + right * rt.Pivot.X + up * rt.Pivot.Y;
        cmd.Rect = new Rect(p.X - pv.X * w, p.Y - pv.Y * h, w, h);
        cmd.Rotation = angle;
        cmd.Pivot = pv;
    }
}
