/*
 * Measures and places a row or column of UI children. PreferredSize reports the space the content
 * wants, and LayoutUtility calls it, so nested groups measure recursively. Arrange takes the
 * group's actual size and writes anchors, sizes and positions into the children through Place.
 * Both share Counts and ChildSize, so measuring and placing agree on which children take part and
 * how large they are.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Places the active children of its object in a row or a column. Children are anchored to the top-left.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public float Spacing;
    /// <summary>Where the children sit when they do not fill the group (upper-left, middle-center, ...).</summary>
    public TextAlign ChildAlignment = TextAlign.UpperLeft;
    /// <summary>The group sets the children's width / height (to their preferred size, expanded when forced).</summary>
    public bool ChildControlWidth = true, ChildControlHeight = true;
    /// <summary>The children share the spare space along the group's axis, and fill it across.</summary>
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;
    public bool ReverseArrangement;

    /// <summary>
    /// 0 for a row, 1 for a column; Arrange derives the other axis as 1 - MainAxis, so no other
    /// value works.
    /// </summary>
    protected abstract int MainAxis { get; }

    protected internal override void OnEnable() => (Transform as RectTransform)?.Dirty();
    protected internal override void OnDisable() => (Transform as RectTransform)?.Dirty();

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PadStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    private float PadTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0 start, 0.5 middle, 1 end along an axis (axis 1 measured from the top).</summary>
    private float AlignFraction(int axis)
    {
        // Relies on TextAlign being numbered row by row in threes: value 5 gives 5 % 3 = 2, so 1
        // across, and 5 / 3 = 1, so 0.5 down.
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    private static bool Counts(Transform t) => t is RectTransform rt && rt.GameObject._activeSelf && !rt.GameObject._destroyed && !LayoutUtility.Ignored(rt);

    /// <summary>
    /// A controlled axis uses the preferred size; otherwise the child's current size from its
    /// anchors and size delta stands.
    /// </summary>
    private float ChildSize(RectTransform child, int axis)
        => Control(axis) ? LayoutUtility.GetPreferredSize(child, axis) : (axis == 0 ? child.ComputeSize().X : child.ComputeSize().Y);

    internal float PreferredSize(RectTransform rt, int axis)
    {
        float total = 0, max = 0;
        int n = 0;
        foreach (var t in rt._children)
        {
            if (!Counts(t)) continue;
            var c = (RectTransform)t;
            float s = ChildSize(c, axis);
            total += s;
            max = MathF.Max(max, s);
            n++;
        }
        // Children of 100, 50 and 50 with spacing 10 and total padding 20 need 20 + 200 + 20 = 240
        // along the group, but only 20 + 100 = 120 across.
        if (axis == MainAxis) return PadTotal(axis) + total + (n > 1 ? Spacing * (n - 1) : 0);
        return PadTotal(axis) + max;
    }

    internal void Arrange(RectTransform rt, Vector2 size)
    {
        int main = MainAxis, cross = 1 - main;
        float availMain = (main == 0 ? size.X : size.Y) - PadTotal(main);
        float availCross = (cross == 0 ? size.X : size.Y) - PadTotal(cross);
        var children = rt._children;

        int n = 0;
        float sum = 0, flexSum = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Counts(children[i])) continue;
            var c = (RectTransform)children[i];
            sum += ChildSize(c, main);
            flexSum += Flex(c, main);
            n++;
        }
        if (n == 0) return;
        // Clamped at zero, so children that overflow keep their size. With 300 available, children
        // of 100 and 50 and spacing 10, 140 is spare; equal weights make slots of 170 and 120.
        float spare = MathF.Max(0, availMain - sum - Spacing * (n - 1));
        bool grow = flexSum > 0 && spare > 0;
        float used = sum + Spacing * (n - 1) + (grow ? spare : 0);
        // Growing slots use up the spare space, so alignment matters only without growth: in the
        // same example, centring starts 70 after the padding.
        float pos = PadStart(main) + (grow ? 0 : (availMain - used) * AlignFraction(main));

        for (int k = 0; k < children.Count; k++)
        {
            int i = ReverseArrangement ? children.Count - 1 - k : k;
            if (!Counts(children[i])) continue;
            var c = (RectTransform)children[i];
            float s = ChildSize(c, main);
            float slot = s + (grow ? spare * Flex(c, main) / flexSum : 0);
            float childMain = Control(main) ? slot : s;
            // A child whose size is not controlled keeps it and is aligned inside its larger slot.
            float offsetInSlot = (slot - childMain) * AlignFraction(main);

            float cs;
            // Without stretching, the preferred size is capped by the available space, but never
            // below the minimum: preferred 200, available 120 and minimum 150 give 150.
            if (Control(cross)) cs = Expand(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0 ? availCross : MathF.Min(LayoutUtility.GetPreferredSize(c, cross), MathF.Max(availCross, LayoutUtility.GetMinSize(c, cross)));
            else cs = cross == 0 ? c.ComputeSize().X : c.ComputeSize().Y;
            float crossPos = PadStart(cross) + (availCross - cs) * AlignFraction(cross);

            Place(c, main, pos + offsetInSlot, childMain, Control(main));
            Place(c, cross, crossPos, cs, Control(cross));
            pos += slot + Spacing;
        }
    }

    private float Flex(RectTransform c, int axis)
    {
        // An explicit weight beats the forced weight of 1, so a child with 2 gets twice the spare
        // space of a force-expanded sibling.
        float f = LayoutUtility.GetFlexibleSize(c, axis);
        if (f > 0) return f;
        return Expand(axis) ? 1f : 0f;
    }

    /// <summary>Sets a child's anchor (top-left), size and position along one axis; <paramref name="start"/> is from the left or the top.</summary>
    private static void Place(RectTransform c, int axis, float start, float size, bool setSize)
    {
        var amin = c.AnchorMin; var amax = c.AnchorMax; var sd = c.SizeDelta; var ap = c.AnchoredPosition; var pv = c.Pivot;
        if (axis == 0)
        {
            amin.X = amax.X = 0;
            if (setSize) sd.X = size;
            float w = setSize ? size : sd.X;
            ap.X = start + pv.X * w;
        }
        else
        {
            amin.Y = amax.Y = 1;
            if (setSize) sd.Y = size;
            float h = setSize ? size : sd.Y;
            // Y points up, so distances from the top turn negative: start 10, height 40 and pivot
            // 0.5 give -30.
            ap.Y = -(start + (1f - pv.Y) * h);
        }
        c.AnchorMin = amin; c.AnchorMax = amax; c.SizeDelta = sd; c.AnchoredPosition = ap;
    }
}
