using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A pedestrian walk path: its two ends.</summary>
[Serializable] public class WalkPath { public Transform? PosA; public Transform? PosB; }

/// <summary>A speed range drawn uniformly.</summary>
[Serializable] public class FloatRange { public float Min = 2f; public float Max = 3f; }

/// <summary>
/// One zone's pedestrians: while the random-characters switch is on, one pedestrian walks each path end to end and
/// is replaced by a new one when it arrives. The n-th pedestrian's draws follow from n alone.
/// </summary>
public partial class RandomPedestrianSpawnManager : Component
{
    [SerializeField] private List<WalkPath> _walkPaths = new();
    [SerializeField] private Map _map = default;
    [SerializeField] private FloatRange _speedRange = new();
    private int _modelIndex = 1;
    private bool _isPedestriansOn;
    private bool _subscribed;
    private readonly List<PedestrianWalkBehaviour> _walking = new();

    public IReadOnlyList<WalkPath> WalkPaths => _walkPaths;
    public IReadOnlyList<PedestrianWalkBehaviour> Walking => _walking;
    public bool IsPedestriansOn => _isPedestriansOn;
    public Map Map => _map;

    protected override void Start()
    {
        if (!_subscribed)
        {
            GameConfig.RandomCharactersOnMap.ValueUpdated += StartPedestrians;
            _subscribed = true;
        }
        StartPedestrians();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) GameConfig.RandomCharactersOnMap.ValueUpdated -= StartPedestrians;
        _subscribed = false;
    }

    public void StartPedestrians()
    {
        if (!GameConfig.RandomCharactersOnMap.Value)
        {
            _isPedestriansOn = false;
            return;
        }
        if (_isPedestriansOn) return;
        _isPedestriansOn = true;
        foreach (var path in _walkPaths) SpawnPedestrianToAPath(path);
    }

    public void SpawnPedestrianToAPath(WalkPath path)
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var pedestrian = pool?.SpawnObject<PedestrianWalkBehaviour>(ObjectType.Pedestrian, Transform);
        if (pedestrian is null) return;
        // each pedestrian draws from its own generator seeded with its number; the shared one is left alone
        var random = Rng.Create(_modelIndex);
        float speed = _speedRange.Min + (float)random.NextDouble() * (_speedRange.Max - _speedRange.Min);
        pedestrian.Init(_map, _modelIndex, path, speed, random);
        pedestrian.PedestrianReturnedToPool += OnPedestrianReturnedToPool;
        _walking.Add(pedestrian);
        _modelIndex++;
    }

    public void OnPedestrianReturnedToPool(PedestrianWalkBehaviour pedestrian, WalkPath path)
    {
        pedestrian.PedestrianReturnedToPool -= OnPedestrianReturnedToPool;
        _walking.Remove(pedestrian);
        if (Alive(this)) SpawnPedestrianToAPath(path);
    }
}
