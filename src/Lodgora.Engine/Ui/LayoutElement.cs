using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Overrides what layout groups and size fitters take for an object. Negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    /// <summary>Share of the spare space along a group's axis (0 or negative: none, unless the group force-expands).</summary>
    public float FlexibleWidth = -1, FlexibleHeight = -1;

    protected internal override void OnEnable() => (Transform as RectTransform)?.Dirty();
    protected internal override void OnDisable() => (Transform as RectTransform)?.Dirty();
}
