using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.GameMaster;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Ads;

/// <summary>
/// The started game with the simulated ads network of a given seed and fill chance, put in place before the scene
/// so that scripts for the first loads can be queued.
/// </summary>
public sealed class AdsGame : IDisposable
{
    public GameTestHost Game { get; } = new();
    public HeadlessHost Host => Game.Host;
    public AdsNetworkSimulation Network { get; private set; } = null!;
    public StartupRun? Run { get; private set; }
    public OnlineGame? GameMaster { get; private set; }

    /// <summary>Links the game to a local game-master server that serves these remote settings and country.</summary>
    public OnlineGame Online(string settingsJson = "{}", string country = "CA")
    {
        GameMaster = new OnlineGame(Game);
        GameMaster.ServeSettings(settingsJson);
        GameMaster.Server.Config.CountryCode = country;
        return GameMaster;
    }

    public AdsNetworkSimulation UseNetwork(int seed = 7, float fill = 1f)
    {
        World.Current = Game.World;
        Network = new AdsNetworkSimulation(seed, fill);
        AdsNetworks.Current = Network;
        return Network;
    }

    /// <summary>Builds the scene and runs until the level is up and the ads network started.</summary>
    public StartupRun Start(bool waitForAds = true)
    {
        if (Network is null) UseNetwork();
        Run = new StartupRun(Game);
        if (GameMaster is not null) GameMaster.RunUntilOnline();
        Run.RunToLateInitialized();
        if (waitForAds) Assert.True(Host.RunUntil(() => VorAd.Instance!.IsInitialized, 15), "the ads network never started");
        return Run;
    }

    public VorAd Ad => VorAd.Instance!;
    public VorAdController Controller => VorAdController.Instance!;

    /// <summary>Runs until a rewarded video is available.</summary>
    public void RunUntilRewardedReady() => Assert.True(Host.RunUntil(() => Controller.IsRewardedVideoReady, 10), "no rewarded video filled");

    /// <summary>Holds the walking keys toward the target until the player is there.</summary>
    public void WalkTo(System.Numerics.Vector3 target, float tolerance = 0.6f, double maxSeconds = 40)
    {
        var player = Run!.Scene.InGameController.CurrentLevel!.Player!;
        var ui = Game.World.Ui;
        double end = Game.World.Time.UnscaledTimeExact + maxSeconds;
        while (Game.World.Time.UnscaledTimeExact < end)
        {
            var d = new System.Numerics.Vector2(target.X - player.Transform.Position.X, target.Z - player.Transform.Position.Z);
            if (d.Length() <= tolerance) break;
            ui.KeyboardDirection = System.Numerics.Vector2.Normalize(d);
            Game.Step();
        }
        ui.KeyboardDirection = System.Numerics.Vector2.Zero;
        Game.Step();
    }

    public void TapClose()
    {
        var show = Network.Show;
        Assert.NotNull(show);
        Assert.True(show.IsClosable);
        Host.Tap(show.CloseButton!);
    }

    public void Dispose()
    {
        Game.Dispose();
        GameMaster?.Dispose();
    }
}
