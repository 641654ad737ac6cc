using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Desktop;

/// <summary>The game itself: the saved state from the run's data folder, then the main scene.</summary>
/// <remarks>For the window bench, the town in full swing and the skin popup's turning preview.</remarks>
public sealed class LodgoraGame : IGameEntry
{
    public void Load(World world, LaunchOptions options)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        if (options.GameMasterUrl is not null) GameMasterLink.BaseUrl = options.GameMasterUrl;
        if (options.GameMasterCredentials is not null) GameMasterLink.CredentialsFile = options.GameMasterCredentials;
        if (previous is not null) World.Current = previous;
        GameEntry.Start(world, options.ResolvedDataDir);
        if (options.DevelopmentBuild)
        {
            previous = World.HasCurrent ? World.Current : null;
            World.Current = world;
            DeveloperTools.Install();
            if (previous is not null) World.Current = previous;
        }
        if (options.Language is not null || options.Open is not null)
        {
            var launch = new GameObject("DeveloperLaunch").AddComponent<DeveloperLaunch>();
            launch.Language = options.Language;
            launch.Open = options.Open;
        }
    }

    /// <summary>Pedestrians and group offers on, every worker hired, and every house that stands empty let at once.</summary>
    public bool KeepBusy(World world)
    {
        World.Current = world;
        if (!CustomerSpawnManager.HasInstance) return false;
        if (!_busy)
        {
            _busy = true;
            RemoteSettings.OverrideForRun("{\"RandomCharactersOnMap\":true,\"CanGroupCustomersSpawn\":true}");
            if (EmployeeSpawnManager.Instance is { } staff)
                foreach (var data in staff.EmployeeData.Where(d => d.JobType is JobType.Cleaner or JobType.Repairman or JobType.Security).ToList())
                    foreach (var map in new[] { Map.Normal, Map.Summer, Map.Winter })
                    {
                        staff.AddWorker(data, map);
                        staff.HireEmployee(data, map);
                    }
        }
        CustomerSpawnManager.Instance!.LetEveryFreeHouse();
        return true;
    }

    private bool _busy;

    /// <summary>Opens the skin popup ("SkinCustomizationPopup") once the HUD is up, or closes it as its close button does.</summary>
    public bool ShowPreview(World world, bool shown)
    {
        World.Current = world;
        if (Nav.Panel is not { } panels || !panels.CompareActiveContentType(GameContentTypes.InGamePanel) || Nav.Popup is not { } popups) return false;
        var open = popups.ActivePopupView as SkinCustomizationPopup;
        if (shown)
        {
            if (open is null) popups.Open(GameContentTypes.SkinCustomizationPopup);
            return popups.ActivePopupView is SkinCustomizationPopup;
        }
        open?.OnCloseButtonClicked();
        return true;
    }
}
