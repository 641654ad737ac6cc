using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The root of a loaded level. <see cref="Initialize"/> finds the HUD, applies the first-start cash and the
/// sound settings, and announces the level in two steps: <see cref="Initialized"/>, then, one fixed-step
/// interval of real time later, <see cref="LateInitialized"/>.
/// </summary>
public partial class LevelBehaviour : Component
{
    private sealed class RunState
    {
        public Action? Initialized;
        public Action? LateInitialized;
        public Action<bool, int>? Completed;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The cash every new player starts with (unless the find-house mini game hands it out).</summary>
    public const int InitialCurrency = 150;

    /// <summary>Where the level puts the main camera (content; none leaves the camera where it is).</summary>
    [SerializeField] private Transform? _cameraPlacement = null;

    /// <summary>Raised at the end of <see cref="Initialize"/>.</summary>
    public static event Action? Initialized { add => S.Initialized += value; remove => S.Initialized -= value; }

    /// <summary>Raised one fixed-step interval (real time) after <see cref="Initialized"/>.</summary>
    public static event Action? LateInitialized { add => S.LateInitialized += value; remove => S.LateInitialized -= value; }

    /// <summary>
    /// Raised by <see cref="Complete"/> with the result and the coins earned (−1 lets the level-end panel draw
    /// an amount); the level controller's end-of-level routine hears it.
    /// </summary>
    public static event Action<bool, int>? Completed { add => S.Completed += value; remove => S.Completed -= value; }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True once <see cref="LateInitialized"/> has been raised for this level.</summary>
    public bool IsLateInitialized { get; private set; }

    private List<HouseController> _houses = new();

    /// <summary>Every house of the scene, active or not.</summary>
    public List<HouseController> Houses => _houses;

    /// <summary>The HUD panel of the scene (found also while hidden).</summary>
    public InGamePanel? InGamePanel { get; private set; }

    private PlayerController? _player;

    /// <summary>The level's player character (found among the level's objects, also while hidden).</summary>
    public PlayerController? Player => _player is not null && Alive(_player) ? _player : _player = GetComponentInChildren<PlayerController>(includeInactive: true);

    /// <summary>Initialises the level and calls <paramref name="onInitialized"/> before announcing it.</summary>
    public void Initialize(Action? onInitialized)
    {
        _houses = World.FindObjectsOfType<HouseController>(includeInactive: true).ToList();
        InGamePanel = World.FindObjectOfType<InGamePanel>(includeInactive: true);
        if (InGamePanel is null) Log.Warning("The scene has no InGamePanel; the level starts without a HUD.", this);

        if (!PlayerData.InitialCurrencyAdded)
        {
            if (!GameConfig.FindHouseMiniGameEnabled) PlayerData.SetCurrencyAmount(PlayerData.CurrencyAmount + InitialCurrency);
            PlayerData.InitialCurrencyAdded = true;
        }

        InGamePanel?.CheckButtonInitialize();
        World.FindObjectOfType<SettingsPopup>(includeInactive: true)?.Initialize();

        if (SoundManager.Instance is { } sound)
        {
            sound.Initialize();
            sound.ToggleMusic(GameConfig.MusicUIBarEnabled && PlayerData.MusicEnabled);
        }

        IsInitialized = true;
        onInitialized?.Invoke();
        S.Initialized?.Invoke();
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsLateInitialized = true;
            S.LateInitialized?.Invoke();
        });

        var camera = InGameController.HasInstance ? InGameController.Instance?.MainCam : null;
        if (camera is not null && _cameraPlacement is not null)
        {
            camera.Transform.Position = _cameraPlacement.Position;
            camera.Transform.Rotation = _cameraPlacement.Rotation;
        }
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.WorldCamera = camera;
    }

    /// <summary>The number of houses with an empty furniture slot.</summary>
    public int GetHousesWithEmptySlotsCount() => _houses.Count(h => h.HasAnyEmptySlots);

    /// <summary>Switches off every renderer under every house of the level.</summary>
    public void DisableHouseVisuals()
    {
        foreach (var house in _houses)
            foreach (var r in house.GetComponentsInChildren<ModelRenderer>(includeInactive: true)) r.Enabled = false;
    }

    /// <summary>Reports the level as completed (raises <see cref="Completed"/>). Nothing in play ends a level yet.</summary>
    public void Complete(bool isSuccess = true, int earnedCoin = -1) => S.Completed?.Invoke(isSuccess, earnedCoin);
}
