namespace Lodgora.Game;

/// <summary>A portal pad of the registry with what it needs first.</summary>
[Serializable]
public sealed class MapUnlocker
{
    public PortalTrigger? AreaUnlocker;
    public List<AreaUnlocker> ReqAreasToUnlock = new();
    public TutorialStep? ReqTutorialToUnlock;
}
