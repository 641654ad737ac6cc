using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Desktop;

/// <summary>The game itself: the saved state from the run's data folder, then the main scene.</summary>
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
}
