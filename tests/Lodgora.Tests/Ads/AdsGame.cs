using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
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

    public AdsNetworkSimulation UseNetwork(int seed = 7, float fill = 1f)
    {
        World.Current = Game.World;
        Network = new AdsNetworkSimulation(seed, fill);
        AdsNetworks.Current = Network;
        return Network;
    }

    /// <summary>Builds the scene and runs until the level is up and the ads network started.</summary>
    public StartupRun Start()
    {
        if (Network is null) UseNetwork();
        Run = new StartupRun(Game);
        Run.RunToLateInitialized();
        Assert.True(Host.RunUntil(() => VorAd.Instance!.IsInitialized, 15), "the ads network never started");
        return Run;
    }

    public VorAd Ad => VorAd.Instance!;
    public VorAdController Controller => VorAdController.Instance!;

    /// <summary>Runs until a rewarded video is available.</summary>
    public void RunUntilRewardedReady() => Assert.True(Host.RunUntil(() => Controller.IsRewardedVideoReady, 10), "no rewarded video filled");

    public void TapClose()
    {
        var show = Network.Show;
        Assert.NotNull(show);
        Assert.True(show.IsClosable);
        Host.Tap(show.CloseButton!);
    }

    public void Dispose() => Game.Dispose();
}
