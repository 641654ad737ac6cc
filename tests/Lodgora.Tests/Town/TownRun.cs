using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Town;

/// <summary>A started town: the real main scene run until the level is late-initialised and the screen is clear.</summary>
public sealed class TownRun
{
    public GameTestHost Game { get; }
    public StartupRun Start { get; }
    public LevelBehaviour Level => Start.Scene.InGameController.CurrentLevel!;

    public TownRun(GameTestHost game, string? cachedSettings = null)
    {
        Game = game;
        if (cachedSettings is not null) StartupRun.CacheSettings(cachedSettings);
        Start = new StartupRun(game);
        Start.RunToLateInitialized();
        Assert.True(game.Host.RunUntil(() => !Start.Scene.Crossfade.IsCovering, 3));
    }
}
