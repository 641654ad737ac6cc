/*
 * Starts the real main scene and checks the way to a late-initialised level: signal order and
 * timing, offline and frozen starts, a late handshake, the camera and the choice of level. The
 * tests that start the game build a StartupRun on the host, which records the signals, and then
 * step frames through RunToLateInitialized; CurrentLevel is read only after that. Saved values and
 * network state are set before the run is built, so that they are in place when the scene is.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void StartReachesTheLevelInOrderAlsoOfflineAndFrozen(float timeScale, bool reachable)
    {
        _game.Network.IsReachable = reachable;
        var run = new StartupRun(_game, timeScale);

        // Nothing has been run to late initialisation yet: the loading panel must already be up
        // while the controller is still uninitialised.
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.LoadingPanel));
        Assert.False(run.Scene.GameController.IsInitialized);

        run.RunToLateInitialized();

        // no server: the client ends failed (or waits for internet) and the game starts from the defaults
        Assert.Equal(reachable ? VorGm.InitializationStatus.Failed : VorGm.InitializationStatus.WaitingToConnectInternet, VorGm.Status);
        Assert.False(VorGm.IsInitialized);
        Assert.True(VorGmControllerBase.IsInitialized);

        int gameInit = run.IndexOf("GameController.Initialized:True");
        int panelChange = run.IndexOf("PanelClosing:" + GameContentTypes.LoadingPanel);
        int levelInit = run.IndexOf("LevelBehaviour.Initialized");
        int levelLate = run.IndexOf("LevelBehaviour.LateInitialized");
        // IndexOf gives -1 for a signal that never came. Testing only gameInit against 0 is
        // enough, because the strict chain then forces the three others above it.
        Assert.True(gameInit >= 0 && gameInit < panelChange && panelChange < levelInit && levelInit < levelLate,
            string.Join(", ", run.Signals.Select(s => s.Signal)));

        // the level loads under the crossfade: only after the fade-in time (the tween counts the frame it starts in)
        Assert.True(run.TimeOf("LevelBehaviour.Initialized") - run.TimeOf("GameController.Initialized:True")
                    >= run.Scene.Crossfade.CrossfadeIn - _game.Host.FrameDelta - 1e-4,
            string.Join(", ", run.Signals.Select(s => $"{s.Signal}@{s.RealTime:F3}")));
        // the late signal one fixed-step interval of real time later (within the frame that reaches it)
        double late = run.TimeOf("LevelBehaviour.LateInitialized") - run.TimeOf("LevelBehaviour.Initialized");
        // Both times are unscaled, so the same window holds at time scale 0, where scaled time
        // stands still.
        Assert.InRange(late, 0.02 - 1e-4, 0.02 + _game.Host.FrameDelta + 1e-4);

        var level = run.Scene.InGameController.CurrentLevel!;
        Assert.Equal("Level_Town", level.Name);
        Assert.True(level.IsInitialized);
        Assert.Same(run.Scene.Hud, level.InGamePanel);

        Assert.True(_game.Host.RunUntil(() => Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel), 2));
        Assert.True(_game.Host.RunUntil(() => !run.Scene.Crossfade.IsCovering, 2));
        var components = _game.World.AllObjects().SelectMany(o => o.GetComponents<Component>()).ToList();
        // IsInstanceOfType serves as the predicate, so a subclass of a manager counts as well.
        foreach (var manager in new[] { typeof(ObjectPoolManager), typeof(SoundManager), typeof(InputController), typeof(LanguageController), typeof(ProfileController) })
            Assert.Contains(components, manager.IsInstanceOfType);
        Assert.Empty(_game.Errors);
        Assert.DoesNotContain(_game.Host.LogEntries, e => e.Message.Contains("is needed in the scene"));
    }

    [Fact]
    public void AHandshakeAfterAnOfflineStartSendsTheLevelTagAndUpdatesTheSettings()
    {
        Prefs.SetInt("PrizeBoxLevel", 3);
        var tags = new List<(string, string)>();
        // Subscribed before the start, so a tag sent too early, without a connection, would show
        // up in the empty check below.
        VorPushNotificationController.TagSent += (k, v) => tags.Add((k, v));
        using var gm = new Lodgora.Tests.GameMaster.OnlineGame(_game, down: true);
        gm.ServeSettings("{\"MusicUIBarEnabled\":false}");
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        Assert.Empty(tags);
        // The served text says false, but the server is still down; true here shows that the start
        // did not wait for it.
        Assert.True(GameConfig.MusicUIBarEnabled);

        gm.ComeOnline();
        gm.RunUntilOnline();

        Assert.Contains(("current_level", "3"), tags);
        Assert.False(GameConfig.MusicUIBarEnabled);
        Assert.Equal("{\"MusicUIBarEnabled\":false}", Prefs.GetString(VorGmRemoteSettings.CacheKey));
        // The handshake applies tag, settings and cache to the running game; a count of 2 would
        // mean it had started the game over.
        Assert.Equal(1, run.Signals.Count(s => s.Signal == "GameController.Initialized:True"));
    }

    [Fact]
    public void TheLevelPlacesTheCameraSouthOfThePlayerStart()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();

        var spawn = run.Scene.InGameController.CurrentLevel!.Transform.Find("PlayerSpawn")!;
        var cam = run.Scene.MainCamera.Transform;
        // Points from the spawn to the camera, so negative Z is south of the player and positive Y
        // above.
        var offset = cam.Position - spawn.Position;
        Assert.Equal(22f, offset.Length(), 2);
        Assert.True(offset.Z < 0 && offset.Y > 0);
        // looking north and down at the start
        var toSpawn = System.Numerics.Vector3.Normalize(-offset);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // 0.999 allows about 2.5 degrees.
        Assert.True(System.Numerics.Vector3.Dot(cam.Forward, toSpawn) > 0.999f);
    }

    /// <summary>
    /// Player levels count from 1 and indexes from 0, so the index is (level - 1) modulo count:
    /// level 4 of 3 gives 3 % 3 = 0, level 8 gives 7 % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 3, 0)]
    [InlineData(8, 3, 1)]
    public void LevelChoiceRepeatsTheList(int playerLevel, int count, int expected)
        => Assert.Equal(expected, InGameController.LevelIndex(playerLevel, count));

    [Fact]
    public void ASavedPlayerLevelStillLoadsTheTown()
    {
        // Written before the run so that the start finds it; the path is checked before loading
        // and the loaded level's name after it.
        Prefs.SetInt("PlayerLevel", 4);
        var run = new StartupRun(_game);
        Assert.Equal("Levels/Level_Town", run.Scene.InGameController.GetLevelPath(PlayerData.PlayerLevel));
        run.RunToLateInitialized();
        Assert.Equal("Level_Town", run.Scene.InGameController.CurrentLevel!.Name);
    }
}
