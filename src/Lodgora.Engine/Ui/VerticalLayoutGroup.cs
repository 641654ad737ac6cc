using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Places the children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
