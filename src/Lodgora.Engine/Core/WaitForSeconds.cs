using System.Collections;

namespace Lodgora.Engine;

/// <summary>Wait for N seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
