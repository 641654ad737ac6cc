using System.Collections;

namespace Lodgora.Engine;

/// <summary>Wait for N seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
