namespace Lodgora.Game;

/// <summary>A pay pad of the registry with what it needs first: other pads unlocked, a tutorial step completed.</summary>
[Serializable]
public sealed class Area
{
    public AreaUnlocker? AreaUnlocker;
    public List<AreaUnlocker> ReqAreasToUnlock = new();
    public TutorialStep? ReqTutorialToUnlock;
}
