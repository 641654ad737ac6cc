using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Development aid: writes one line at each log level when its scene starts, to check that the log capture sees them.</summary>
public class LogCaptureCheck : Component
{
    protected override void Start()
    {
        Log.Info("Captured Log");
        Log.Warning("Captured Warning");
        Log.Error("Captured Error");
    }
}
