using System.Collections;

namespace Lodgora.Engine;

/// <summary>
/// Wait for game-time seconds that its owner sets before each yield (read at the yield, like
/// <see cref="WaitForSeconds"/>): one object for a routine whose waits differ each time, such as a random pause.
/// </summary>
public sealed class WaitForSecondsSet
{
    public float Seconds { get; set; }
}
