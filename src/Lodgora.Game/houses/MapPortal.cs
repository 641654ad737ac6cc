using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A zone's arrival: receives the player sent by a portal pad of any zone behind the cloud transition, records
/// the zone as the player's last and tells the game that a zone change starts and ends. At start the Normal
/// zone's portal puts the player back into the last saved zone, silently.
/// </summary>
public class MapPortal : Component
{
    private sealed class RunState
    {
        public Action? MapTransitionCompleted;
        public Action<bool>? ZoneChangeStarted;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised while the screen is covered, after the player was moved into the new zone.</summary>
    public static event Action? MapTransitionCompleted { add => S.MapTransitionCompleted += value; remove => S.MapTransitionCompleted -= value; }

    /// <summary>True when a zone change starts, false when it has ended.</summary>
    public static event Action<bool>? ZoneChangeStarted { add => S.ZoneChangeStarted += value; remove => S.ZoneChangeStarted -= value; }

    [SerializeField] private Map _map = default;
    [SerializeField] private Transform? _playerSpawnPoint = default;
    [SerializeField] private TutorialStep? _goToSummerAreaTutorialStep = default;

    private readonly List<PortalTrigger> _portalTriggers = new();
    private readonly List<MapPortal> _portals = new();

    public Map Map => _map;
    public Transform? PlayerSpawnPoint => _playerSpawnPoint;
    public IReadOnlyList<PortalTrigger> PortalTriggers => _portalTriggers;

    protected override void Awake()
    {
        _portalTriggers.Clear();
        _portalTriggers.AddRange(GetComponentsInChildren<PortalTrigger>(includeInactive: true));
    }

    protected override void Start()
    {
        CollectPortals();
        if (_map == Map.Normal) MovePlayerToLastSavedMap();
    }

    private void CollectPortals()
    {
        _portals.Clear();
        _portals.AddRange(FindObjectsOfType<MapPortal>(includeInactive: true));
    }

    protected override void OnEnable()
    {
        foreach (var pad in _portalTriggers) pad.PortalTriggered += OnPortalTriggered;
    }

    protected override void OnDisable()
    {
        foreach (var pad in _portalTriggers) pad.PortalTriggered -= OnPortalTriggered;
    }

    private void OnPortalTriggered(Map target, PlayerController player)
    {
        if (_portals.Count == 0) CollectPortals();
        var portal = _portals.FirstOrDefault(p => Alive(p) && p.Map == target);
        if (portal is null)
        {
            Log.Warning("Target map not found-" + target, this);
            return;
        }
        portal.TakePlayerToThisMap(player);
    }

    /// <summary>Brings the player into this zone behind the clouds, with the zone-change events.</summary>
    public void TakePlayerToThisMap(PlayerController player)
    {
        PlayerData.NeighborhoodTroublesEnabled = true;
        PlayerData.LastMap = (int)_map;
        if (_map == Map.Summer && _goToSummerAreaTutorialStep is not null) _goToSummerAreaTutorialStep.OnTutorialCompleted();
        S.ZoneChangeStarted?.Invoke(true);
        player.ForceStop();
        player.PlayerMovementController?.TogglePlayerMovement(false);
        var view = LevelTransitionView.Instance;
        Action moved = () => PlacePlayer(player);
        Action done = () =>
        {
            S.MapTransitionCompleted?.Invoke();
            if (Alive(player)) player.PlayerMovementController?.TogglePlayerMovement(true);
            S.ZoneChangeStarted?.Invoke(false);
        };
        if (view is null)
        {
            moved();
            done();
            return;
        }
        view.StartTransition(moved, done, instant: false);
    }

    /// <summary>Puts the player into this zone under the instant cover, without events and without saving.</summary>
    public void MovePlayerInstant(PlayerController player)
    {
        player.ForceStop();
        player.PlayerMovementController?.TogglePlayerMovement(false);
        var view = LevelTransitionView.Instance;
        Action moved = () =>
        {
            PlacePlayer(player);
            if (Alive(player)) player.PlayerMovementController?.TogglePlayerMovement(true);
        };
        if (view is null) moved();
        else view.StartTransition(moved, null, instant: true);
    }

    /// <summary>At start: when the saved last zone is another zone, the player is moved there silently.</summary>
    public void MovePlayerToLastSavedMap()
    {
        int last = PlayerData.LastMap;
        var player = FindObjectOfType<PlayerController>(includeInactive: true);
        if (!Enum.IsDefined(typeof(Map), last) || player is null) return;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if ((Map)last == Map.Normal || !Alive(player)) return;
            if (_portals.Count == 0) CollectPortals();
            var portal = _portals.FirstOrDefault(p => Alive(p) && p.Map == (Map)last);
            portal?.MovePlayerInstant(player);
        });
    }

    private void PlacePlayer(PlayerController player)
    {
        if (!Alive(player) || _playerSpawnPoint is null) return;
        player.Transform.Position = _playerSpawnPoint.Position;
        player.PlayerCamera?.Snap();
    }
}
