using System.Collections;

namespace Lodgora.Engine;

/// <summary>Wait until the predicate holds; it is tested once a frame, starting the frame after the yield.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
