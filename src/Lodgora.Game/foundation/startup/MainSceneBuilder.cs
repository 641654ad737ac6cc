using System.Collections.Immutable;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>What the main scene builder made, for the entry, the tests and the bench.</summary>
public sealed class MainScene
{
    public required Camera MainCamera { get; init; }
    public required NavigationRoot Navigation { get; init; }
    public required InGamePanel Hud { get; init; }
    public required CrossfadeBehaviour Crossfade { get; init; }
    public required GameObject Managers { get; init; }
    public required GameController GameController { get; init; }
    public required InGameController InGameController { get; init; }
    public required VorGmController GameMaster { get; init; }
}

/// <summary>
/// Builds the scene the game starts in: the main camera and the sun, the navigation root with its screens
/// and the HUD panel, the crossfade, and the scene managers. The managers are made under one inactive
/// root and then woken together, in this order: the game-master controller (which creates the client
/// facade and resets the scheduler), the game-master services, the start-up controller (which loads the
/// saved state and opens the loading panel), the level loader, then the run-time services.
/// </summary>
public static partial class MainSceneBuilder
{
    /// <summary>The level names of the game; the player's level picks one.</summary>
    public static readonly ImmutableArray<string> LevelList = ["Town"];

    /// <summary>The editor id of the game at the game-master server (not 0, so the client starts).</summary>
    public const int GameId = 1;

    public static MainScene Build(World world)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try { return BuildInCurrent(); }
        finally { if (previous is not null) World.Current = previous; }
    }

    private static MainScene BuildInCurrent()
    {
        var camera = BuildCamera();
        BuildSun();

        var nav = NavigationSetup.Build(World.Current);
        var hud = ScreensSetup.Build(nav);
        var crossfade = BuildCrossfade();

        var managers = new GameObject("Managers");
        managers.SetActive(false);

        var gameMasterObject = Child(managers, "GameMaster");
        var gameMaster = gameMasterObject.AddComponent<VorGmController>();
        gameMaster.SetEditorValues(GameId, "", new GameSettings());
        gameMasterObject.AddComponent<VorPushNotificationController>();
        gameMasterObject.AddComponent<VorGMPurchaseController>();
        gameMasterObject.AddComponent<VorGMAppsFlyerController>();
        gameMasterObject.AddComponent<VorDTDController>();
        gameMasterObject.AddComponent<VorAnalyticsController>();
        gameMasterObject.AddComponent<VantorRevenueTrackerController>();
        gameMasterObject.AddComponent<VorPlayOnController>().SetEditorValues(BuildAudioAdAnchor());
        gameMasterObject.AddComponent<LeaderboardControllerTavo>();

        var gameController = Child(managers, "GameController").AddComponent<GameController>();
        var inGame = Child(managers, "InGameController").AddComponent<InGameController>();
        inGame.SetLevelList(LevelList);
        inGame.SetInGamePanel(hud);

        AddServices(managers);
        AddAds(managers, hud);

        managers.SetActive(true);
        return new MainScene
        {
            MainCamera = camera,
            Navigation = nav,
            Hud = hud,
            Crossfade = crossfade,
            Managers = managers,
            GameController = gameController,
            InGameController = inGame,
            GameMaster = gameMaster,
        };
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;
        camera.Background = Color.Hex("#8FD3F4");
        // the level moves it to its own camera placement
        go.Transform.Position = new Vector3(0, 18f, -12.6f);
        go.Transform.EulerAngles = new Vector3(55, 0, 0);
        return camera;
    }

    private static void BuildSun()
    {
        var go = new GameObject("Sun");
        go.AddComponent<DirectionalLight>();
        go.Transform.EulerAngles = new Vector3(50, -30, 0);
    }

    /// <summary>The rectangle the audio-ad logo is tied to: bottom right, above the banner, on a canvas of its own.</summary>
    private static RectTransform BuildAudioAdAnchor()
    {
        var canvas = UiKit.ScreenCanvas("Audio Ad Canvas", 5);
        return UiKit.Rect(canvas.Transform, "AudioAdAnchor", new Vector2(120, 120), new Vector2(-80, 240), new Vector2(1, 0));
    }

    private static CrossfadeBehaviour BuildCrossfade()
    {
        var canvas = UiKit.ScreenCanvas("Crossfade Canvas", 100);
        var rt = UiKit.Full(canvas.Transform, "Crossfade");
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = UiPalette.Curtain;
        var fade = rt.GameObject.AddComponent<CrossfadeBehaviour>();
        return fade;
    }
}
