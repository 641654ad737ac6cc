using Lodgora.Engine;

namespace Lodgora.Bench;

/// <summary>
/// Tells whether a frame started a web request or a save write: such a frame is an event frame, not a steady one
/// (it builds a request, or hands a copy of the preferences to the writer). Asked around each measured frame.
/// </summary>
public sealed class FrameEvents(World world)
{
    private long _requests;
    private long _saves;

    public bool StartedRequest { get; private set; }
    public bool StartedSave { get; private set; }
    public bool Any => StartedRequest || StartedSave;

    public void BeginFrame()
    {
        _requests = world.WebRequests.SentCount;
        _saves = Prefs.Store.SavesStarted;
        StartedRequest = StartedSave = false;
    }

    /// <summary>Call after the frame: sets <see cref="StartedRequest"/> and <see cref="StartedSave"/>.</summary>
    public void EndFrame()
    {
        StartedRequest = world.WebRequests.SentCount != _requests;
        StartedSave = Prefs.Store.SavesStarted != _saves;
    }
}
