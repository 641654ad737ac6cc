using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Drives every registered path agent and destination setter once a frame (agents first, then setters, each in
/// registration order), then tells the walking characters whether they arrived. Holds the grid graph of each zone.
/// </summary>
public class AStarManager : SingletonBehaviour<AStarManager>
{
    private readonly List<PathAgent> _aiPaths = new();
    private readonly List<DestinationSetter> _aiDestinationSetters = new();
    private readonly List<AIMovementController> _walkers = new();
    [SerializeField] private GridGraph? _normalGraph = default;
    [SerializeField] private GridGraph? _summerGraph = default;
    [SerializeField] private GridGraph? _winterGraph = default;

    public IReadOnlyList<PathAgent> AIPaths => _aiPaths;

    public GridGraph? GetGraph(Map map) => map switch
    {
        Map.Summer => _summerGraph,
        Map.Winter => _winterGraph,
        _ => _normalGraph,
    };

    public void AddAIPath(PathAgent agent) { if (!_aiPaths.Contains(agent)) _aiPaths.Add(agent); }
    public void RemoveAIPath(PathAgent agent) => _aiPaths.Remove(agent);
    public void AddAIDestinationSetter(DestinationSetter setter) { if (!_aiDestinationSetters.Contains(setter)) _aiDestinationSetters.Add(setter); }
    public void RemoveAIDestinationSetter(DestinationSetter setter) => _aiDestinationSetters.Remove(setter);
    internal void AddWalker(AIMovementController walker) { if (!_walkers.Contains(walker)) _walkers.Add(walker); }
    internal void RemoveWalker(AIMovementController walker) => _walkers.Remove(walker);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _aiPaths.Count; i++) _aiPaths[i].ManualUpdate(dt);
        for (int i = 0; i < _aiDestinationSetters.Count; i++) _aiDestinationSetters[i].ManualUpdate();
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].CheckArrival();
    }

    /// <summary>The layer of colliders only the player bumps into (a house's door blocker): no obstacle for the grid.</summary>
    public const int PlayerOnlyLayer = 8;

    /// <summary>A house came into use: its door blocker stops only the player, and the grid learns its walls.</summary>
    public void RegisterHouse(HouseController house)
    {
        if (house.PlayerDoorBlocker is { } blocker) blocker.GameObject.Layer = PlayerOnlyLayer;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (!Alive(house) || !Alive(this)) return;
            bool any = false;
            var bounds = new Bounds(house.Transform.Position, System.Numerics.Vector3.Zero);
            foreach (var c in house.GetComponentsInChildren<Collider>(false))
            {
                if (c.IsTrigger) continue;
                if (!any) bounds = c.Bounds; else bounds.Encapsulate(c.Bounds);
                any = true;
            }
            if (any) RefreshGrid(house.Map, bounds);
        });
    }

    /// <summary>Re-tests the grid of a zone inside <paramref name="bounds"/> against the colliders present now.</summary>
    public void RefreshGrid(Map map, Bounds bounds)
    {
        var graph = GetGraph(map);
        if (graph is not null && graph.IsScanned) graph.UpdateGraph(bounds);
    }
}
