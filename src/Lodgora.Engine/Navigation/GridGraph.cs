using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A node of a <see cref="GridGraph"/> (Index -1: none).</summary>
public readonly record struct GridNode(int Index, int X, int Z, Vector3 Position, bool Walkable)
{
    public static readonly GridNode None = new(-1, -1, -1, Vector3.Zero, false);
    public bool IsValid => Index >= 0;
}

/// <summary>
/// A walkability grid on the ground plane, placed in the scene as a component (agents find the first
/// active one, or are given one). <see cref="Width"/> x <see cref="Depth"/> square nodes of
/// <see cref="NodeSize"/> around <see cref="Center"/>. A node is blocked when a solid collider (not a
/// trigger, not a character controller) on a layer of <see cref="ObstacleMask"/> overlaps its cell, or
/// comes within <see cref="AgentRadius"/> of its centre, between the grid's height and
/// <see cref="AgentHeight"/> above it. <see cref="Scan"/> builds it (at Start when
/// <see cref="ScanOnStart"/>); <see cref="UpdateGraph"/> re-tests the nodes of an area against the
/// colliders present now. Paths: A* over 8 neighbours without cutting corners, then straightened by
/// line of sight. Searches reuse the graph's buffers and allocate nothing.
/// </summary>
public sealed class GridGraph : Component
{
    public Vector3 Center;
    public int Width = 100;
    public int Depth = 100;
    public float NodeSize = 1f;
    public float AgentRadius = 0.4f;
    public float AgentHeight = 2f;
    public int ObstacleMask = ~0;
    public bool ScanOnStart = true;
    /// <summary>
    /// Most path searches the agents on this graph run in one frame (0 or less: no limit). Agents due for a
    /// search beyond it wait in turn, those with a new destination first, and keep walking meanwhile.
    /// </summary>
    public int MaxSearchesPerFrame = 4;

    private bool[] _walkable = Array.Empty<bool>();
    private int[] _region = Array.Empty<int>();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();
    // the open list: a binary heap of node indices keyed by _f (ties: nearer the end first), _heapPos per node
    private int[] _heap = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>();
    private float[] _f = Array.Empty<float>();
    private float[] _h = Array.Empty<float>();
    private int _heapCount;
    // the node path of the last search, end first, in _stack
    private int _nodePathCount;
    private readonly List<Collider> _hits = new();
    private int _searchId;
    private int _w, _d;
    private float _size;
    private Vector3 _origin;
    private bool _scanned;
    internal readonly List<PathAgent> _agents = new(64);
    // agents waiting for a search: a new destination first, then the periodic re-plans
    private readonly Queue<PathAgent> _urgent = new(64);
    private readonly Queue<PathAgent> _routine = new(64);
    private int _budgetFrame = -1;
    private int _searchesThisFrame;
    private int _agentsSeen;

    public bool IsScanned => _scanned;
    public int NodeCount => _w * _d;
    /// <summary>Path searches run by the agents on this graph so far.</summary>
    public long AgentSearchCount { get; private set; }
    /// <summary>Agents waiting for their turn to search.</summary>
    public int PendingSearches => _urgent.Count + _routine.Count;

    protected internal override void Start()
    {
        if (ScanOnStart && !_scanned) Scan();
    }

    /// <summary>The first active graph of the current world, or null.</summary>
    public static GridGraph? FindActive() => World.HasCurrent ? World.Current.FindEnabledObjectOfType<GridGraph>() : null;

    // ---------------------------------------------------------------- agent searches

    /// <summary>A small, evenly spread number per agent (0 to 1) that offsets its first periodic re-plan.</summary>
    internal float NextStagger() => (float)(_agentsSeen++ * 0.6180339887 % 1.0);

    /// <summary>Puts an agent in line for a search (once; <paramref name="urgent"/>: its destination changed).</summary>
    internal void RequestSearch(PathAgent agent, bool urgent)
    {
        if (agent._queuedIn == this && (!urgent || agent._queuedUrgent)) return;
        agent._queuedIn = this;
        agent._queuedUrgent = urgent;
        (urgent ? _urgent : _routine).Enqueue(agent);
    }

    /// <summary>Runs the searches of waiting agents, oldest first, as far as this frame's budget allows.</summary>
    internal void ServeSearches()
    {
        int frame = World.Time.FrameCount;
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _searchesThisFrame = 0;
        }
        while (HasBudget && (_urgent.Count > 0 || _routine.Count > 0))
        {
            bool urgent = _urgent.Count > 0;
            var agent = urgent ? _urgent.Dequeue() : _routine.Dequeue();
            // an agent re-queued as urgent, moved to another graph or already served leaves a stale entry
            if (agent._queuedIn != this || agent._queuedUrgent != urgent) continue;
            agent._queuedIn = null;
            if (!Alive(agent) || !agent.IsActiveAndEnabled || !agent.WantsSearch) continue;
            agent.SearchPath();
        }
    }

    private bool HasBudget => MaxSearchesPerFrame <= 0 || _searchesThisFrame < MaxSearchesPerFrame;

    /// <summary>Counts an agent's search against this frame's budget.</summary>
    internal void NoteAgentSearch()
    {
        int frame = World.Time.FrameCount;
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _searchesThisFrame = 0;
        }
        _searchesThisFrame++;
        AgentSearchCount++;
    }

    // ---------------------------------------------------------------- building

    /// <summary>Builds every node from the colliders present now.</summary>
    public void Scan()
    {
        _w = Math.Clamp(Width, 1, 2048);
        _d = Math.Clamp(Depth, 1, 2048);
        if (_w != Width || _d != Depth) Log.Warning($"GridGraph size {Width}x{Depth} clamped to {_w}x{_d}.", this);
        _size = float.IsFinite(NodeSize) && NodeSize > 0.01f ? NodeSize : 1f;
        _origin = Center - new Vector3((_w - 1) * 0.5f * _size, 0f, (_d - 1) * 0.5f * _size);
        int n = _w * _d;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            _region = new int[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _stack = new int[n];
            _heap = new int[n];
            _heapPos = new int[n];
            _f = new float[n];
            _h = new float[n];
            _searchId = 0;
        }
        _scanned = true;
        Rescan(0, 0, _w - 1, _d - 1);
    }

    /// <summary>Re-tests the nodes inside <paramref name="bounds"/> (and those an agent radius around) against the colliders present now.</summary>
    public void UpdateGraph(Bounds bounds)
    {
        if (!_scanned) { Scan(); return; }
        float margin = AgentRadius + _size * 0.5f;
        var min = bounds.Min; var max = bounds.Max;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - margin - _origin.X) / _size + 0.5f));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z - margin - _origin.Z) / _size + 0.5f));
        int x1 = Math.Min(_w - 1, (int)MathF.Floor((max.X + margin - _origin.X) / _size + 0.5f));
        int z1 = Math.Min(_d - 1, (int)MathF.Floor((max.Z + margin - _origin.Z) / _size + 0.5f));
        if (x0 > x1 || z0 > z1) return;
        Rescan(x0, z0, x1, z1);
    }

    private void Rescan(int x0, int z0, int x1, int z1)
    {
        float half = _size * 0.5f;
        float reach = MathF.Max(half, AgentRadius);
        var lo = NodePosition(x0, z0);
        var hi = NodePosition(x1, z1);
        var center = (lo + hi) * 0.5f;
        var extents = new Vector3((hi.X - lo.X) * 0.5f + reach, AgentHeight * 0.5f, (hi.Z - lo.Z) * 0.5f + reach);
        World.Physics.OverlapBox(center + new Vector3(0f, AgentHeight * 0.5f, 0f), extents, Quaternion.Identity, _hits, ObstacleMask, includeTriggers: false);
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i] is CharacterController) _hits.RemoveAt(i);

        float yMin = _origin.Y + 0.01f, yMax = _origin.Y + AgentHeight;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = NodePosition(x, z);
                var flat = new Vector2(p.X, p.Z);
                var cell = GroundShape.Box(flat, Vector2.UnitX, Vector2.UnitY, half, half, 0f, yMin, yMax);
                var disc = GroundShape.Point(flat, AgentRadius, yMin, yMax);
                bool walkable = true;
                for (int i = 0; i < _hits.Count && walkable; i++)
                {
                    ref var s = ref _hits[i]._shape;
                    if (GroundShape.Overlaps(s, cell) || (AgentRadius > 0 && GroundShape.Overlaps(s, disc))) walkable = false;
                }
                _walkable[z * _w + x] = walkable;
            }
        _hits.Clear();
        LabelRegions();
    }

    /// <summary>Connected areas (4-neighbour, which is what diagonal moves without corner cutting reach).</summary>
    private void LabelRegions()
    {
        int n = _w * _d;
        Array.Fill(_region, 0);
        int label = 0;
        for (int start = 0; start < n; start++)
        {
            if (!_walkable[start] || _region[start] != 0) continue;
            label++;
            int top = 0;
            _stack[top++] = start;
            _region[start] = label;
            while (top > 0)
            {
                int i = _stack[--top];
                int x = i % _w, z = i / _w;
                if (x > 0) Push(i - 1);
                if (x < _w - 1) Push(i + 1);
                if (z > 0) Push(i - _w);
                if (z < _d - 1) Push(i + _w);
            }

            void Push(int j)
            {
                if (!_walkable[j] || _region[j] != 0) return;
                _region[j] = label;
                _stack[top++] = j;
            }
        }
    }

    private void EnsureScanned()
    {
        if (!_scanned) Scan();
    }

    // ---------------------------------------------------------------- nodes

    public Vector3 NodePosition(int x, int z) => _origin + new Vector3(x * _size, 0f, z * _size);

    private bool InGrid(int x, int z) => (uint)x < (uint)_w && (uint)z < (uint)_d;

    private bool Walk(int x, int z) => InGrid(x, z) && _walkable[z * _w + x];

    private void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - _origin.X) / _size + 0.5f);
        z = (int)MathF.Floor((p.Z - _origin.Z) / _size + 0.5f);
    }

    private GridNode Node(int index)
    {
        int x = index % _w, z = index / _w;
        return new GridNode(index, x, z, NodePosition(x, z), _walkable[index]);
    }

    /// <summary>The node whose cell holds <paramref name="position"/> (None outside the grid).</summary>
    public GridNode GetNode(Vector3 position)
    {
        EnsureScanned();
        CellOf(position, out int x, out int z);
        return InGrid(x, z) ? Node(z * _w + x) : GridNode.None;
    }

    public bool IsWalkable(Vector3 position)
    {
        EnsureScanned();
        CellOf(position, out int x, out int z);
        return Walk(x, z);
    }

    /// <summary>The walkable node nearest to <paramref name="position"/> (None when nothing is walkable).</summary>
    public GridNode GetNearest(Vector3 position)
    {
        EnsureScanned();
        int i = Nearest(position, 0);
        return i < 0 ? GridNode.None : Node(i);
    }

    /// <summary>Nearest walkable node index, in <paramref name="region"/> when it is not 0.</summary>
    private int Nearest(Vector3 p, int region)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return -1;
        CellOf(p, out int cx, out int cz);
        cx = Math.Clamp(cx, 0, _w - 1);
        cz = Math.Clamp(cz, 0, _d - 1);
        int best = -1;
        float bestSq = float.MaxValue;
        int maxRing = Math.Max(_w, _d);
        for (int r = 0; r <= maxRing; r++)
        {
            if (best >= 0)
            {
                float ringMin = (r - 1) * _size;
                if (ringMin > 0 && ringMin * ringMin > bestSq) break;
            }
            for (int dx = -r; dx <= r; dx++)
            {
                Try(cx + dx, cz - r);
                if (r > 0) Try(cx + dx, cz + r);
            }
            for (int dz = -r + 1; dz <= r - 1; dz++)
            {
                Try(cx - r, cz + dz);
                Try(cx + r, cz + dz);
            }
        }
        return best;

        void Try(int x, int z)
        {
            if (!InGrid(x, z)) return;
            int i = z * _w + x;
            if (!_walkable[i] || (region != 0 && _region[i] != region)) return;
            var np = NodePosition(x, z);
            float dsq = (np.X - p.X) * (np.X - p.X) + (np.Z - p.Z) * (np.Z - p.Z);
            if (dsq < bestSq) { bestSq = dsq; best = i; }
        }
    }

    // ---------------------------------------------------------------- search

    /// <summary>Finds a path; see the overload with <c>complete</c>.</summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> path) => FindPath(start, end, path, out _);

    /// <summary>
    /// Fills <paramref name="path"/> with the corner points from <paramref name="start"/> towards
    /// <paramref name="end"/>. When the end is blocked, outside the grid or cut off, the path goes to the
    /// nearest node that can be reached and <paramref name="complete"/> is false. False when no path at all.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> path, out bool complete)
    {
        EnsureScanned();
        path.Clear();
        complete = false;
        int s = Nearest(start, 0);
        if (s < 0 || !float.IsFinite(end.X) || !float.IsFinite(end.Z)) return false;
        int region = _region[s];
        CellOf(end, out int ex, out int ez);
        int e = InGrid(ex, ez) ? ez * _w + ex : -1;
        complete = e >= 0 && _walkable[e] && _region[e] == region;
        if (!complete) e = Nearest(end, region);
        if (e < 0 || !Search(s, e)) return false;

        CellOf(start, out int sx, out int sz);
        bool startInside = InGrid(sx, sz) && sz * _w + sx == s;
        var first = startInside ? new Vector3(start.X, _origin.Y, start.Z) : Node(s).Position;
        var last = complete ? new Vector3(end.X, _origin.Y, end.Z) : Node(e).Position;
        int rawCount = _nodePathCount > 1 || Vector3.DistanceSquared(first, last) > 1e-8f ? Math.Max(_nodePathCount, 2) : 1;

        // straighten: keep a corner only where the line of sight breaks
        path.Add(first);
        for (int i = 2; i < rawCount; i++)
        {
            var previous = RawPoint(i - 1, rawCount, first, last);
            if (!LineOfSight(path[^1], RawPoint(i, rawCount, first, last)) && path[^1] != previous) path.Add(previous);
        }
        if (rawCount > 1) path.Add(last);
        return true;
    }

    /// <summary>Point <paramref name="i"/> of the unstraightened path: the start, the inner nodes, the end.</summary>
    private Vector3 RawPoint(int i, int count, Vector3 first, Vector3 last)
    {
        if (i == 0) return first;
        if (i == count - 1) return last;
        int x = _stack[_nodePathCount - 1 - i];
        return NodePosition(x % _w, x / _w);
    }

    private bool Search(int s, int e)
    {
        _nodePathCount = 0;
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _searchId = 1;
        }
        int id = _searchId;
        int w = _w;
        int ex = e % w, ez = e / w;
        var walkable = _walkable;
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = -1;
        _seen[s] = id;
        _h[s] = Heuristic(s % w, s / w, ex, ez);
        _f[s] = _h[s];
        HeapPush(s);
        bool found = false;
        while (_heapCount > 0)
        {
            int n = HeapPop();
            _closed[n] = id;
            if (n == e) { found = true; break; }
            int x = n % w, z = n / w;
            float gn = _g[n];
            // the four straight neighbours first: the diagonals need both of theirs open
            bool west = x > 0 && walkable[n - 1];
            bool east = x < w - 1 && walkable[n + 1];
            bool south = z > 0 && walkable[n - w];
            bool north = z < _d - 1 && walkable[n + w];
            if (west) Relax(n - 1, n, x - 1, z, gn + 1f, ex, ez, id);
            if (east) Relax(n + 1, n, x + 1, z, gn + 1f, ex, ez, id);
            if (south) Relax(n - w, n, x, z - 1, gn + 1f, ex, ez, id);
            if (north) Relax(n + w, n, x, z + 1, gn + 1f, ex, ez, id);
            const float diagonal = 1.41421356f;
            if (south && west && walkable[n - w - 1]) Relax(n - w - 1, n, x - 1, z - 1, gn + diagonal, ex, ez, id);
            if (south && east && walkable[n - w + 1]) Relax(n - w + 1, n, x + 1, z - 1, gn + diagonal, ex, ez, id);
            if (north && west && walkable[n + w - 1]) Relax(n + w - 1, n, x - 1, z + 1, gn + diagonal, ex, ez, id);
            if (north && east && walkable[n + w + 1]) Relax(n + w + 1, n, x + 1, z + 1, gn + diagonal, ex, ez, id);
        }
        if (!found) return false;
        for (int n = e; n >= 0; n = _parent[n]) _stack[_nodePathCount++] = n;
        return true;
    }

    private void Relax(int m, int parent, int mx, int mz, float ng, int ex, int ez, int id)
    {
        if (_closed[m] == id) return;
        if (_seen[m] == id)
        {
            if (ng >= _g[m]) return;
            _g[m] = ng;
            _parent[m] = parent;
            _f[m] = ng + _h[m] * 1.001f;
            HeapUp(_heapPos[m]);
            return;
        }
        _seen[m] = id;
        _g[m] = ng;
        _parent[m] = parent;
        float h = Heuristic(mx, mz, ex, ez);
        _h[m] = h;
        _f[m] = ng + h * 1.001f;
        HeapPush(m);
    }

    /// <summary>Open-list order: lower f first; on a tie the node nearer the end, which keeps straight runs from fanning out.</summary>
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _h[a] < _h[b]);

    private void HeapPush(int node)
    {
        _heap[_heapCount] = node;
        _heapPos[node] = _heapCount;
        HeapUp(_heapCount++);
    }

    private void HeapUp(int i)
    {
        int node = _heap[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            int other = _heap[up];
            if (!Before(node, other)) break;
            _heap[i] = other;
            _heapPos[other] = i;
            i = up;
        }
        _heap[i] = node;
        _heapPos[node] = i;
    }

    private int HeapPop()
    {
        int top = _heap[0];
        int node = _heap[--_heapCount];
        int count = _heapCount;
        if (count == 0) return top;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(_heap[child + 1], _heap[child])) child++;
            int c = _heap[child];
            if (!Before(c, node)) break;
            _heap[i] = c;
            _heapPos[c] = i;
            i = child;
        }
        _heap[i] = node;
        _heapPos[node] = i;
        return top;
    }

    private static float Heuristic(int x, int z, int ex, int ez)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>True when the straight line between two points crosses walkable cells only (both cells at a corner crossing).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        EnsureScanned();
        float ax = (a.X - _origin.X) / _size + 0.5f, az = (a.Z - _origin.Z) / _size + 0.5f;
        float bx = (b.X - _origin.X) / _size + 0.5f, bz = (b.Z - _origin.Z) / _size + 0.5f;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int xe = (int)MathF.Floor(bx), ze = (int)MathF.Floor(bz);
        if (!Walk(x, z) || !Walk(xe, ze)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.MaxValue;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.MaxValue;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.MaxValue;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.MaxValue;
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while ((x != xe || z != ze) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                if (!Walk(x + sx, z) || !Walk(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!Walk(x, z)) return false;
        }
        return true;
    }
}
