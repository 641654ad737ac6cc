/*
 * Writes SizeDelta from the measured content, width before height, because wrapped text needs its
 * final width before its height is known.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Sizes its rectangle to the preferred (or minimum) size of its content: a layout group's, or the text's.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.PreferredSize;

    protected internal override void OnEnable() => (Transform as RectTransform)?.Dirty();

    internal void Apply(RectTransform rt, Vector2 parentSize)
    {
        var sd = rt.SizeDelta;
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            // SizeDelta is the size beyond the anchor span: a width of 50 in a 200-wide parent
            // with anchors 0 to 1 gives 50 - 200 = -150.
            sd.X = w - parentSize.X * (rt.AnchorMax.X - rt.AnchorMin.X);
            rt.SizeDelta = sd;
            rt._size = rt.SizeIn(parentSize);
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            // Refreshed so that the height is measured at the current width, even with no
            // horizontal fit.
            rt._size = rt.SizeIn(parentSize);
            float h = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
            sd.Y = h - parentSize.Y * (rt.AnchorMax.Y - rt.AnchorMin.Y);
            rt.SizeDelta = sd;
        }
    }
}
