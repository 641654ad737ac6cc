using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

/// <summary>
/// One start of the game on a <see cref="GameTestHost"/>: the real main scene, the signals of the start in
/// the order they came (with the real time of each), and helpers to run until the level is late-initialised.
/// </summary>
public sealed class StartupRun
{
    private readonly GameTestHost _game;

    public List<(string Signal, double RealTime)> Signals { get; } = new();
    public MainScene Scene { get; }

    public StartupRun(GameTestHost game, float timeScale = 1f)
    {
        _game = game;
        game.World.Time.TimeScale = timeScale;
        GameController.Initialized += v => Add("GameController.Initialized:" + v);
        LevelBehaviour.Initialized += () => Add("LevelBehaviour.Initialized");
        LevelBehaviour.LateInitialized += () => Add("LevelBehaviour.LateInitialized");
        Scene = MainSceneBuilder.Build(game.World);
        Scene.Navigation.Panels!.Closing += type => Add("PanelClosing:" + type);
        Scene.Navigation.Panels!.Opened += type => Add("PanelOpened:" + type);
    }

    private void Add(string signal) => Signals.Add((signal, _game.World.Time.UnscaledTimeExact));

    public bool Has(string signal) => Signals.Any(s => s.Signal == signal);

    public double TimeOf(string signal) => Signals.First(s => s.Signal == signal).RealTime;

    public int IndexOf(string signal) => Signals.FindIndex(s => s.Signal == signal);

    /// <summary>Steps frames until the level is late-initialised (at most 10 s of real time).</summary>
    public void RunToLateInitialized()
        => Assert.True(_game.Host.RunUntil(() => Has("LevelBehaviour.LateInitialized"), 10),
            "the level never became late-initialised: " + string.Join(", ", Signals.Select(s => s.Signal)));

    /// <summary>A cached remote-settings text, as a previous online start would have left it.</summary>
    public static void CacheSettings(string json) => Prefs.SetString(VorGmRemoteSettings.CacheKey, json);
}
