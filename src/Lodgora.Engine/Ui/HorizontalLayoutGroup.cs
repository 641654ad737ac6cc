using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Places the children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
