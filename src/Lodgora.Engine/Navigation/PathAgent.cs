using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Walks its object along grid paths to <see cref="Destination"/>. It does nothing on its own: the game
/// calls <see cref="ManualUpdate"/> once a frame for each agent. The agent re-plans when the destination
/// moved more than <see cref="RepathDistance"/> since the last search, or every <see cref="RepathRate"/>
/// seconds while walking (the first of these comes a little early, by an amount that differs from agent
/// to agent, so a crowd started together does not re-plan together). Searches take turns: a graph runs at
/// most <see cref="GridGraph.MaxSearchesPerFrame"/> of them a frame, agents with a new destination first;
/// one that waits keeps walking, straight at its new destination when nothing is in the way, else along
/// its current path, until its search has run. It keeps clear of other agents on the same graph (separation) and moves with
/// its <see cref="CharacterController"/> when it has one (so it slides along solids), else by setting the
/// transform. With <see cref="UseGravity"/> it keeps to the graph's ground height.
/// <para>A destination that cannot be reached (inside an obstacle, outside the graph or walled off) gets
/// a path to the nearest reachable node; arriving there counts as having reached the destination, so a
/// walk never waits forever.</para>
/// </summary>
public sealed class PathAgent : Component
{
    public float MaxSpeed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 360f;
    public float EndReachedDistance = 0.2f;
    public float Radius = 0.4f;
    /// <summary>Seconds between re-plans while walking.</summary>
    public float RepathRate = 0.5f;
    /// <summary>A destination moved further than this is re-planned at the next update.</summary>
    public float RepathDistance = 0.5f;
    public bool UseGravity = true;
    /// <summary>Strength of the push away from other agents (0: none).</summary>
    public float SeparationWeight = 1f;
    /// <summary>The graph to walk on; empty: the first active graph of the world.</summary>
    public GridGraph? Graph;

    private const float WaypointReachedDistance = 0.2f;

    private Vector3 _destination = new(float.PositiveInfinity);
    private readonly List<Vector3> _path = new(16);
    private int _waypoint;
    private bool _pathComplete;
    private bool _searched;
    private Vector3 _searchedFor;
    private bool _searchWanted;
    private float _sinceSearch;
    private Vector3 _velocity;
    private GridGraph? _registeredWith;
    private CharacterController? _controller;
    /// <summary>The path is only the straight line to a new destination, until its search runs.</summary>
    private bool _provisional;
    internal GridGraph? _queuedIn;
    internal bool _queuedUrgent;

    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (!IsSet(value)) return;
            if (!_searched || FlatDistance(value, _searchedFor) > RepathDistance) _searchWanted = true;
            else if (_pathComplete && _path.Count > 0 && FlatDistance(value, _path[^1]) > 1e-3f)
            {
                // small moves of the target keep the path and move its end along
                var g = ActiveGraph;
                if (g is not null && g.IsWalkable(value) && g.LineOfSight(_path.Count > 1 ? _path[^2] : Transform.Position, value))
                    _path[^1] = new Vector3(value.X, _path[^1].Y, value.Z);
            }
        }
    }

    public bool IsStopped { get; set; }
    public bool HasPath => _path.Count > 0;
    /// <summary>A search is wanted and runs at the next <see cref="ManualUpdate"/> that has its turn.</summary>
    public bool PathPending => _searchWanted && IsSet(_destination);
    public Vector3 Velocity => _velocity;
    public Vector3 Position => Transform.Position;
    /// <summary>The corner points of the current path (read only).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Within <see cref="EndReachedDistance"/> of the last point of the current path.</summary>
    public bool ReachedEndOfPath => _path.Count > 0 && FlatDistance(Transform.Position, _path[^1]) <= EndReachedDistance;

    /// <summary>
    /// Within <see cref="EndReachedDistance"/> of <see cref="Destination"/>, or, for a destination that
    /// cannot be reached, at the end of the path searched for it.
    /// </summary>
    public bool ReachedDestination
    {
        get
        {
            if (!IsSet(_destination)) return false;
            var p = Transform.Position;
            if (FlatDistance(p, _destination) <= EndReachedDistance && MathF.Abs(p.Y - _destination.Y) <= 2f) return true;
            return !_searchWanted && _searched && !_pathComplete && ReachedEndOfPath && FlatDistance(_searchedFor, _destination) <= RepathDistance;
        }
    }

    /// <summary>Distance left along the path (infinity without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (_path.Count == 0) return float.PositiveInfinity;
            int i = Math.Min(_waypoint, _path.Count - 1);
            float d = FlatDistance(Transform.Position, _path[i]);
            for (int k = i; k < _path.Count - 1; k++) d += FlatDistance(_path[k], _path[k + 1]);
            return d;
        }
    }

    private GridGraph? ActiveGraph
    {
        get
        {
            if (Alive(Graph) && Graph!.IsActiveAndEnabled) return Graph;
            if (!Alive(_registeredWith) || !_registeredWith!.IsActiveAndEnabled) _registeredWith = null;
            return _registeredWith ?? World.FindEnabledObjectOfType<GridGraph>();
        }
    }

    protected internal override void Awake() => _controller = GetComponent<CharacterController>();

    protected internal override void OnDisable()
    {
        _queuedIn = null;
        _registeredWith?._agents.Remove(this);
        _registeredWith = null;
        _velocity = Vector3.Zero;
    }

    protected internal override void OnDestroy()
    {
        _queuedIn = null;
        _registeredWith?._agents.Remove(this);
        _registeredWith = null;
    }

    /// <summary>Searches a path to the destination now.</summary>
    public void SearchPath()
    {
        _searchWanted = false;
        _provisional = false;
        _queuedIn = null;
        _path.Clear();
        _waypoint = 0;
        _pathComplete = false;
        if (!IsSet(_destination)) { _sinceSearch = 0f; return; }
        var graph = Register();
        // the first periodic re-plan comes early by a share of the rate that differs between agents
        _sinceSearch = !_searched && graph is not null ? graph.NextStagger() * MathF.Max(RepathRate, 0f) : 0f;
        _searched = true;
        _searchedFor = _destination;
        if (graph is null) return;
        graph.NoteAgentSearch();
        if (!graph.FindPath(Transform.Position, _destination, _path, out _pathComplete)) _path.Clear();
        if (_path.Count > 1) _waypoint = 1;
    }

    /// <summary>A search is due: the destination is new or moved, or the periodic re-plan came round.</summary>
    internal bool WantsSearch => IsSet(_destination) && (_searchWanted || !_searched || (_sinceSearch >= RepathRate && !ReachedEndOfPath));

    /// <summary>While a new destination waits for its search: walk straight at it when nothing is in the way, else keep the old path.</summary>
    private void WalkTowardsPending(GridGraph graph)
    {
        var pos = Transform.Position;
        if (!graph.IsWalkable(_destination) || !graph.LineOfSight(pos, _destination))
        {
            if (_provisional) { _path.Clear(); _waypoint = 0; _provisional = false; }
            return;
        }
        _path.Clear();
        _path.Add(new Vector3(pos.X, graph.Center.Y, pos.Z));
        _path.Add(new Vector3(_destination.X, graph.Center.Y, _destination.Z));
        _waypoint = 1;
        _pathComplete = false;
        _provisional = true;
    }

    /// <summary>Places the agent at once (no collisions) and drops its path; a new one is searched at the next update.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        World.Physics.EnsureFresh();
        if (_controller is not null) World.Physics.RefreshProxy(_controller);
        _path.Clear();
        _waypoint = 0;
        _provisional = false;
        _velocity = Vector3.Zero;
        if (IsSet(_destination)) _searchWanted = true;
    }

    /// <summary>One frame of path following: re-plans when due, then steps towards the next corner.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (!IsActiveAndEnabled) return;
        var graph = Register();
        if (!float.IsFinite(deltaTime) || deltaTime < 0) deltaTime = 0;
        _sinceSearch += deltaTime;
        if (IsSet(_destination))
        {
            bool urgent = _searchWanted || !_searched;
            bool due = urgent || (_sinceSearch >= RepathRate && !ReachedEndOfPath);
            if (due && graph is null) SearchPath();
            else if (due)
            {
                graph!.RequestSearch(this, urgent);
                graph.ServeSearches();
                if (urgent && (_searchWanted || !_searched)) WalkTowardsPending(graph);
            }
        }

        var pos = Transform.Position;
        var move = Vector2.Zero;
        if (!IsStopped && _path.Count > 0 && deltaTime > 0 && !ReachedEndOfPath)
        {
            while (_waypoint < _path.Count - 1 && FlatDistance(pos, _path[_waypoint]) < WaypointReachedDistance) _waypoint++;
            var target = _path[_waypoint];
            var to = new Vector2(target.X - pos.X, target.Z - pos.Z);
            float dist = to.Length();
            if (dist > 1e-5f)
            {
                float speed = MathF.Max(MaxSpeed, 0f);
                var dir = to / dist;
                move = dir * speed;
                move += Separation(pos) * speed * SeparationWeight;
                float len = move.Length();
                if (len > speed && len > 0) move *= speed / len;
                float stepLen = move.Length() * deltaTime;
                bool last = _waypoint == _path.Count - 1;
                if (last && stepLen > dist) move *= dist / stepLen;
            }
        }

        float groundY = graph is not null ? graph.Center.Y : World.Physics.GroundHeight;
        var motion = new Vector3(move.X * deltaTime, UseGravity ? groundY - pos.Y : 0f, move.Y * deltaTime);
        if (_controller is not null && _controller.IsActiveAndEnabled) _controller.Move(motion);
        else if (motion != Vector3.Zero) Transform.Position = pos + motion;

        var now = Transform.Position;
        _velocity = deltaTime > 0 ? (now - pos) / deltaTime : Vector3.Zero;
        if (move.LengthSquared() > 1e-6f && RotationSpeed > 0)
        {
            var look = MathX.LookRotation(new Vector3(move.X, 0f, move.Y), Vector3.UnitY);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, look, RotationSpeed * deltaTime);
        }
    }

    private Vector2 Separation(Vector3 pos)
    {
        var graph = _registeredWith;
        if (graph is null || SeparationWeight <= 0) return Vector2.Zero;
        var push = Vector2.Zero;
        var agents = graph._agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this) continue;
            var op = other.Transform.Position;
            float dx = pos.X - op.X, dz = pos.Z - op.Z;
            float min = Radius + other.Radius;
            float dsq = dx * dx + dz * dz;
            if (dsq >= min * min || dsq < 1e-8f) continue;
            float d = MathF.Sqrt(dsq);
            push += new Vector2(dx, dz) / d * ((min - d) / min);
        }
        return push;
    }

    private GridGraph? Register()
    {
        var graph = ActiveGraph;
        if (graph == _registeredWith) return graph;
        _registeredWith?._agents.Remove(this);
        _registeredWith = graph;
        graph?._agents.Add(this);
        return graph;
    }

    private static bool IsSet(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => MathX.FlatDistance(a, b);
}
