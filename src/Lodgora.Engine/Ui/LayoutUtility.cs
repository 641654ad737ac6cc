/*
 * Answers the size questions of layout for one object, with axis 0 for width and 1 for height. An
 * enabled LayoutElement comes first, then an enabled LayoutGroup, which measures its children
 * through these same methods, then the graphic.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Preferred sizes of UI objects for layout (canvas units).</summary>
public static class LayoutUtility
{
    public static bool Ignored(RectTransform rt)
    {
        var le = rt.CachedLayoutElement;
        return le is not null && le.Enabled && le.IgnoreLayout;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.CachedLayoutElement;
        if (le is not null && le.Enabled)
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            // Zero counts as set; only negative values fall through.
            if (v >= 0) return v;
        }
        return 0;
    }

    /// <summary>The preferred width (axis 0) or height (axis 1): a layout element's value, else a group's content, else the graphic's own (text or sprite).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        // The minimum is a floor under each source below: minimum 80 with preferred 50 gives 80.
        float min = GetMinSize(rt, axis);
        var le = rt.CachedLayoutElement;
        if (le is not null && le.Enabled)
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return MathF.Max(min, v);
        }
        var group = rt.CachedLayoutGroup;
        if (group is not null && group.Enabled) return MathF.Max(min, group.PreferredSize(rt, axis));
        var g = rt.CachedGraphic;
        // Height may depend on width, as with wrapped text, so the last laid-out width is passed,
        // or a computed one while that is still zero.
        if (g is not null && g.Enabled)
            return MathF.Max(min, axis == 0 ? g.LayoutPreferredWidth() : g.LayoutPreferredHeight(rt._size.X > 0 ? rt._size.X : rt.ComputeSize().X));
        return min;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.CachedLayoutElement;
        if (le is not null && le.Enabled)
        {
            float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (v > 0) return v;
        }
        return 0;
    }
}
