using System.Numerics;
using System.Runtime.InteropServices;

namespace Lodgora.Engine;

/// <summary>
/// The physics of one world, run once per physics step after FixedUpdate (<see cref="Step"/>): rigid
/// bodies integrate and are pushed apart, then trigger and collision contacts are evaluated and their
/// callbacks sent. Everything lives on the ground plane; a uniform grid over X/Z is the broad phase.
/// Steady state allocates nothing.
/// <para>Contacts: a pair reports when at least one side is a trigger (trigger callbacks) or both are
/// solid (OnCollisionEnter, once per new touch, when at least one side is a non-kinematic body), and at
/// least one side moves: it has a rigid body (on its object or a parent) or belongs to a character
/// controller (the controller itself or colliders on its object and children). Two static colliders
/// never report. Colliders of the same object, body or character never pair. Callbacks go to every
/// enabled component of both objects (and of the body's object when the collider sits on a child).
/// A collider that is disabled, deactivated or destroyed ends its contacts with an Exit at the next
/// step; enabled again while overlapping it gets a new Enter.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const int MaxQueryCells = 256;
    /// <summary>Queries look this much further in the grid, for colliders moved since it was built.</summary>
    private const float StaleMargin = 0.5f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // grid cells: key -> cell index; each cell is a chain of entries in insertion order. The arrays only
    // grow to the most entries and cells ever used at once, so colliders walking about allocate nothing.
    private readonly Dictionary<long, int> _cells = new(128);
    private int[] _cellHead = new int[64];
    private int[] _cellTail = new int[64];
    private int _cellCount;
    private Collider?[] _entryCollider = new Collider?[1024];
    private int[] _entryNext = new int[1024];
    private int _entryCount;
    private int _freeEntry = -1;
    private readonly List<Collider> _oversized = new();
    private readonly List<Pair> _pairs = new(256);
    private readonly Dictionary<long, Contact> _contacts = new(64);
    private readonly List<long> _ended = new(64);
    private readonly List<ContactEvent> _events = new(128);
    private readonly List<Collider> _moveCandidates = new(32);
    private readonly List<Collider> _queryCandidates = new(32);
    private readonly uint[] _layerMatrix = new uint[32];
    private int _stamp;
    private int _stepIndex;
    private bool _dirty = true;
    private int _builtFrame = -1;
    private bool _stepping;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    /// <summary>Height of the ground plane: character controllers never sink below it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Solid colliders closer than this count as touching (collision contacts).</summary>
    public float ContactOffset { get; set; } = 0.02f;

    /// <summary>Push-apart passes per step.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs currently in contact (trigger and collision).</summary>
    public int ContactCount => _contacts.Count;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c._registryIndex >= 0) return;
        c._registryIndex = _colliders.Count;
        c._enableGeneration++;
        c._inGrid = false;
        _colliders.Add(c);
        // a character owns the colliders below it: who moves with whom is worked out again
        if (c is CharacterController) _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        int i = c._registryIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        if (i != last)
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved._registryIndex = i;
        }
        _colliders.RemoveAt(last);
        c._registryIndex = -1;
        if (c._inGrid) RemoveFromCells(c);
        c._inGrid = false;
        c._body?._colliders.Remove(c);
        c._body = null;
        c._controller = null;
        if (c is CharacterController) _dirty = true;
    }

    internal void RegisterBody(Rigidbody b)
    {
        if (b._registryIndex >= 0) return;
        b._registryIndex = _bodies.Count;
        _bodies.Add(b);
        _dirty = true;
    }

    internal void UnregisterBody(Rigidbody b)
    {
        int i = b._registryIndex;
        if (i < 0) return;
        int last = _bodies.Count - 1;
        if (i != last)
        {
            var moved = _bodies[last];
            _bodies[i] = moved;
            moved._registryIndex = i;
        }
        _bodies.RemoveAt(last);
        b._registryIndex = -1;
        _dirty = true;
    }

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to 31 (got {layerA} and {layerB}).");
            return;
        }
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerMatrix[layerA] & (1u << layerB)) == 0;

    private bool LayersCollide(int a, int b)
        => (uint)a > 31 || (uint)b > 31 || (_layerMatrix[a] & (1u << b)) != 0;

    private static bool InMask(int layer, int mask) => (uint)layer > 31 ? mask == ~0 : (mask & (1 << layer)) != 0;

    // ---------------------------------------------------------------- broad phase

    /// <summary>Brings the grid up to date at the first query of a frame.</summary>
    internal void EnsureFresh()
    {
        if (_dirty || _builtFrame != _world.Time.FrameCount) Sync();
    }

    /// <summary>
    /// Brings the grid up to date: colliders that moved with a body or character are placed again, resting
    /// ones only when their transform (or a parent's) or their size changed, new ones are added. A town of
    /// resting colliders costs a look at each transform chain. When bodies or characters came or went, who
    /// moves with whom is worked out again and the grid is built anew.
    /// </summary>
    private void Sync()
    {
        if (_dirty)
        {
            Rebuild();
            return;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c._inGrid)
            {
                Place(c);
                continue;
            }
            long stamp = c.Transform.ChainStamp;
            bool moved = stamp != c._seenStamp;
            bool resized = c.TakeShapeInputs();
            if (moved)
            {
                c._seenStamp = stamp;
                Adopt(c);
            }
            if (moved || resized || Moves(c)) Reshape(c);
        }
        _builtFrame = _world.Time.FrameCount;
    }

    private void Rebuild()
    {
        _cells.Clear();
        _cellCount = 0;
        Array.Clear(_entryCollider, 0, _entryCount);
        _entryCount = 0;
        _freeEntry = -1;
        _oversized.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._colliders.Clear();
        // the objects that carry a body or a character: a collider belongs to the nearest of them up its
        // hierarchy, found by walking the parents instead of searching every level's components
        _bodyOwners.Clear();
        _controllerOwners.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i]._registryIndex >= 0) _bodyOwners.TryAdd(_bodies[i].GameObject, _bodies[i]);
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is CharacterController owner && owner._registryIndex >= 0) _controllerOwners.TryAdd(owner.GameObject, owner);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._body = null;
            c._controller = null;
            Place(c);
        }
        _dirty = false;
        _builtFrame = _world.Time.FrameCount;
    }

    /// <summary>Puts a collider not in the grid into it, with its owner and shape.</summary>
    private void Place(Collider c)
    {
        c._seenStamp = c.Transform.ChainStamp;
        c.TakeShapeInputs();
        Adopt(c);
        c.ComputeShape(out c._shape);
        Insert(c);
        c._inGrid = true;
    }

    /// <summary>Finds the body or character a collider moves with (it may have been moved under another).</summary>
    private void Adopt(Collider c)
    {
        var go = c.GameObject;
        var body = c is CharacterController || _bodyOwners.Count == 0 ? null : Owner(go, _bodyOwners);
        c._controller = c as CharacterController ?? (_controllerOwners.Count == 0 ? null : Owner(go, _controllerOwners));
        if (body == c._body) return;
        c._body?._colliders.Remove(c);
        c._body = body;
        body?._colliders.Add(c);
    }

    /// <summary>Makes a placed collider's shape again and moves it to its new cells when they changed.</summary>
    private void Reshape(Collider c)
    {
        c.ComputeShape(out var shape);
        c._shape = shape;
        shape.FlatBounds(out float x0, out float z0, out float x1, out float z1);
        int cx0 = Cell(x0), cz0 = Cell(z0), cx1 = Cell(x1), cz1 = Cell(z1);
        if (cx0 == c._cx0 && cz0 == c._cz0 && cx1 == c._cx1 && cz1 == c._cz1) return;
        bool oversized = (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCellsPerCollider;
        if (c._oversized && oversized)
        {
            c._cx0 = cx0; c._cz0 = cz0; c._cx1 = cx1; c._cz1 = cz1;
            return;
        }
        RemoveFromCells(c);
        Insert(c);
    }

    private readonly Dictionary<GameObject, Rigidbody> _bodyOwners = new();
    private readonly Dictionary<GameObject, CharacterController> _controllerOwners = new();

    private static T? Owner<T>(GameObject go, Dictionary<GameObject, T> owners) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (owners.TryGetValue(t.GameObject, out var owner)) return owner;
        return null;
    }

    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) / CellSize);

    private void Insert(Collider c)
    {
        c._shape.FlatBounds(out float x0, out float z0, out float x1, out float z1);
        c._cx0 = Cell(x0); c._cz0 = Cell(z0); c._cx1 = Cell(x1); c._cz1 = Cell(z1);
        long count = (long)(c._cx1 - c._cx0 + 1) * (c._cz1 - c._cz0 + 1);
        c._oversized = count > MaxCellsPerCollider;
        if (c._oversized)
        {
            _oversized.Add(c);
            return;
        }
        for (int x = c._cx0; x <= c._cx1; x++)
            for (int z = c._cz0; z <= c._cz1; z++)
            {
                ref int cell = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, CellKey(x, z), out bool exists);
                if (!exists) cell = NewCell();
                int e = NewEntry(c);
                if (_cellTail[cell] < 0) _cellHead[cell] = e;
                else _entryNext[_cellTail[cell]] = e;
                _cellTail[cell] = e;
            }
    }

    private int NewCell()
    {
        if (_cellCount == _cellHead.Length)
        {
            Array.Resize(ref _cellHead, _cellCount * 2);
            Array.Resize(ref _cellTail, _cellCount * 2);
        }
        int cell = _cellCount++;
        _cellHead[cell] = -1;
        _cellTail[cell] = -1;
        return cell;
    }

    private int NewEntry(Collider c)
    {
        int e = _freeEntry;
        if (e >= 0) _freeEntry = _entryNext[e];
        else
        {
            if (_entryCount == _entryCollider.Length)
            {
                Array.Resize(ref _entryCollider, _entryCount * 2);
                Array.Resize(ref _entryNext, _entryCount * 2);
            }
            e = _entryCount++;
        }
        _entryCollider[e] = c;
        _entryNext[e] = -1;
        return e;
    }

    private void RemoveFromCell(int cell, Collider c)
    {
        int prev = -1;
        for (int e = _cellHead[cell]; e >= 0; prev = e, e = _entryNext[e])
        {
            if (_entryCollider[e] != c) continue;
            int next = _entryNext[e];
            if (prev < 0) _cellHead[cell] = next;
            else _entryNext[prev] = next;
            if (_cellTail[cell] == e) _cellTail[cell] = prev;
            _entryCollider[e] = null;
            _entryNext[e] = _freeEntry;
            _freeEntry = e;
            return;
        }
    }

    private void RemoveFromCells(Collider c)
    {
        if (c._oversized)
        {
            _oversized.Remove(c);
            return;
        }
        for (int x = c._cx0; x <= c._cx1; x++)
            for (int z = c._cz0; z <= c._cz1; z++)
                if (_cells.TryGetValue(CellKey(x, z), out int cell)) RemoveFromCell(cell, c);
    }

    /// <summary>After a collider moved outside the step (a controller's move): its shape and grid cells follow.</summary>
    internal void RefreshProxy(Collider c)
    {
        if (c._registryIndex < 0 || _dirty || !c._inGrid) return;
        Reshape(c);
    }

    /// <summary>Registered colliders whose grid box meets the flat box (no duplicates).</summary>
    private void Candidates(float minX, float minZ, float maxX, float maxZ, List<Collider> into)
    {
        into.Clear();
        EnsureFresh();
        _stamp++;
        int cx0 = Cell(minX), cz0 = Cell(minZ), cx1 = Cell(maxX), cz1 = Cell(maxZ);
        long cells = (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1);
        if (cells > MaxQueryCells)
        {
            for (int i = 0; i < _colliders.Count; i++)
                if (FlatOverlap(_colliders[i], minX, minZ, maxX, maxZ)) into.Add(_colliders[i]);
            return;
        }
        for (int x = cx0; x <= cx1; x++)
            for (int z = cz0; z <= cz1; z++)
            {
                if (!_cells.TryGetValue(CellKey(x, z), out int cell)) continue;
                for (int e = _cellHead[cell]; e >= 0; e = _entryNext[e])
                {
                    var c = _entryCollider[e]!;
                    if (c._stamp == _stamp) continue;
                    c._stamp = _stamp;
                    if (FlatOverlap(c, minX, minZ, maxX, maxZ)) into.Add(c);
                }
            }
        for (int i = 0; i < _oversized.Count; i++)
            if (FlatOverlap(_oversized[i], minX, minZ, maxX, maxZ)) into.Add(_oversized[i]);
    }

    private static bool FlatOverlap(Collider c, float minX, float minZ, float maxX, float maxZ)
    {
        c._shape.FlatBounds(out float x0, out float z0, out float x1, out float z1);
        return x0 <= maxX && x1 >= minX && z0 <= maxZ && z1 >= minZ;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Colliders overlapping a shape, with fresh world shapes; fills <paramref name="results"/> (cleared first).</summary>
    internal int Overlap(in GroundShape query, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        query.FlatBounds(out float x0, out float z0, out float x1, out float z1);
        Candidates(x0 - StaleMargin, z0 - StaleMargin, x1 + StaleMargin, z1 + StaleMargin, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c.GameObject.Layer, layerMask)) continue;
            c.ComputeShape(out c._shape);
            if (GroundShape.Overlaps(c._shape, query)) results.Add(c);
        }
        _queryCandidates.Clear();
        return results.Count;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        var q = GroundShape.Point(new Vector2(center.X, center.Z), MathF.Abs(radius), center.Y - MathF.Abs(radius), center.Y + MathF.Abs(radius));
        return Overlap(q, results, layerMask, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        if (orientation == default) orientation = Quaternion.Identity;
        var half = Vector3.Abs(halfExtents);
        GroundShape q;
        if (Collider.FlatFrame(orientation, out var u, out var v))
            q = GroundShape.Box(new Vector2(center.X, center.Z), u, v, half.X, half.Z, 0f, center.Y - half.Y, center.Y + half.Y);
        else
            q = Collider.TiltedBox(center, half, orientation);
        return Overlap(q, results, layerMask, includeTriggers);
    }

    // ---------------------------------------------------------------- character controller

    internal Vector3 MoveController(CharacterController cc, Vector3 start, Vector3 motion, out CollisionFlags flags, out bool grounded)
    {
        flags = CollisionFlags.None;
        cc.ShapeAt(start, out var shape);
        var offset = shape.C - new Vector2(start.X, start.Z);
        var horizontal = new Vector2(motion.X, motion.Z);
        float length = horizontal.Length();
        float feet = shape.YMin;

        shape.FlatBounds(out float x0, out float z0, out float x1, out float z1);
        float reach = length + StaleMargin;
        Candidates(x0 - reach, z0 - reach, x1 + reach, z1 + reach, _moveCandidates);
        int n = 0;
        var own = cc.Transform;
        for (int i = 0; i < _moveCandidates.Count; i++)
        {
            var c = _moveCandidates[i];
            if (c == cc || c.IsTrigger) continue;
            if (c is CharacterController other && !other.DetectCollisions) continue;
            if (!LayersCollide(cc.GameObject.Layer, c.GameObject.Layer)) continue;
            if (c.Transform.IsChildOf(own)) continue;
            c.ComputeShape(out c._shape);
            if (c._shape.YMax <= feet + cc.StepOffset) continue;
            _moveCandidates[n++] = c;
        }

        var pos = new Vector2(start.X, start.Z);
        if (n > 0)
        {
            int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(shape.R * 0.5f, 0.05f)), 1, 64);
            var stepMove = horizontal / steps;
            for (int s = 0; s < steps; s++)
            {
                pos += stepMove;
                for (int iter = 0; iter < 4; iter++)
                {
                    bool hit = false;
                    for (int i = 0; i < n; i++)
                    {
                        var c = _moveCandidates[i];
                        shape.C = pos + offset;
                        if (!GroundShape.HeightsOverlap(shape, c._shape)) continue;
                        float sep = GroundShape.Separation(shape, c._shape, out var normal);
                        if (sep >= 0f) continue;
                        pos += normal * (-sep + 1e-4f);
                        flags |= CollisionFlags.Sides;
                        hit = true;
                    }
                    if (!hit) break;
                }
            }
        }
        else pos += horizontal;
        _moveCandidates.Clear();

        float y = start.Y + motion.Y;
        float newFeet = feet + motion.Y;
        if (newFeet < GroundHeight)
        {
            y += GroundHeight - newFeet;
            newFeet = GroundHeight;
            flags |= CollisionFlags.Below;
        }
        grounded = newFeet <= GroundHeight + MathF.Max(cc.SkinWidth, 1e-4f);
        if (grounded && motion.Y <= 0) flags |= CollisionFlags.Below;
        return new Vector3(pos.X, y, pos.Y);
    }

    // ---------------------------------------------------------------- step

    /// <summary>One physics step: bodies move and separate, then contacts and their callbacks.</summary>
    internal void Step(float dt)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            StepCount++;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt);
            Sync();
            CollectPairs();
            Solve();
            UpdateContacts();
        }
        finally { _stepping = false; }
        Dispatch();
    }

    private void CollectPairs()
    {
        _pairs.Clear();
        float margin = ContactOffset + 0.05f;
        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _colliders[i];
            if (a._oversized)
            {
                for (int j = 0; j < count; j++)
                {
                    if (j == i) continue;
                    var b = _colliders[j];
                    if (b._oversized && j < i) continue;
                    Consider(a, b, margin);
                }
                continue;
            }
            // a pair needs a moving side: only moving colliders look for partners among the cells (static ones
            // are found from the moving side), so a town of resting colliders costs nothing here
            if (!Moves(a)) continue;
            _stamp++;
            for (int x = a._cx0; x <= a._cx1; x++)
                for (int z = a._cz0; z <= a._cz1; z++)
                {
                    if (!_cells.TryGetValue(CellKey(x, z), out int cell)) continue;
                    for (int e = _cellHead[cell]; e >= 0; e = _entryNext[e])
                    {
                        var b = _entryCollider[e]!;
                        if (b._stamp == _stamp) continue;
                        b._stamp = _stamp;
                        if (b._registryIndex <= i && Moves(b)) continue;
                        Consider(a, b, margin);
                    }
                }
        }
    }

    private static bool Moves(Collider c) => c._body is not null || c._controller is not null;

    private void Consider(Collider a, Collider b, float margin)
    {
        var ga = a.GameObject; var gb = b.GameObject;
        if (ga == gb) return;
        if (a._body is not null && a._body == b._body) return;
        if (a._controller is not null && a._controller == b._controller) return;
        if (!Moves(a) && !Moves(b)) return;
        if (!LayersCollide(ga.Layer, gb.Layer)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && ((a is CharacterController ca && !ca.DetectCollisions) || (b is CharacterController cb && !cb.DetectCollisions))) return;
        a._shape.FlatBounds(out float ax0, out float az0, out float ax1, out float az1);
        b._shape.FlatBounds(out float bx0, out float bz0, out float bx1, out float bz1);
        if (ax0 > bx1 + margin || bx0 > ax1 + margin || az0 > bz1 + margin || bz0 > az1 + margin) return;
        _pairs.Add(new Pair(a, b, trigger));
    }

    private static Rigidbody? Dynamic(Collider c) => c._body is { IsKinematic: false } b ? b : null;

    private static Vector2 FlatVelocity(Collider c)
    {
        Vector3 v = c._body is not null ? c._body.Velocity : c._controller is not null ? c._controller.Velocity : Vector3.Zero;
        return new Vector2(v.X, v.Z);
    }

    private void Solve()
    {
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            bool any = false;
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (p.Trigger) continue;
                var ra = Dynamic(p.A);
                var rb = Dynamic(p.B);
                if (ra is null && rb is null) continue;
                if (!GroundShape.HeightsOverlap(p.A._shape, p.B._shape)) continue;
                float sep = GroundShape.Separation(p.A._shape, p.B._shape, out var n);
                if (sep >= 0f) continue;
                float ia = ra is null ? 0f : 1f / ra.SafeMass;
                float ib = rb is null ? 0f : 1f / rb.SafeMass;
                float sum = ia + ib;
                float depth = -sep;
                ra?.Push(n * (depth * ia / sum));
                rb?.Push(-n * (depth * ib / sum));
                float vn = Vector2.Dot(FlatVelocity(p.A) - FlatVelocity(p.B), n);
                if (vn < 0f)
                {
                    float j = -vn / sum;
                    ra?.AddFlatVelocity(n * (j * ia));
                    rb?.AddFlatVelocity(-n * (j * ib));
                }
                any = true;
            }
            if (!any) break;
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void UpdateContacts()
    {
        _stepIndex++;
        float offset = ContactOffset;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            var a = p.A; var b = p.B;
            if (!GroundShape.HeightsOverlap(a._shape, b._shape)) continue;
            float sep = GroundShape.Separation(a._shape, b._shape, out _);
            ContactKind kind;
            if (p.Trigger)
            {
                if (sep >= -1e-4f) continue;
                kind = ContactKind.Trigger;
            }
            else
            {
                if (sep >= offset || (Dynamic(a) is null && Dynamic(b) is null)) continue;
                kind = ContactKind.Collision;
            }
            if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
            ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, Key(a, b), out bool exists);
            if (exists && contact.Kind == kind && contact.GenA == a._enableGeneration && contact.GenB == b._enableGeneration)
            {
                contact.LastSeen = _stepIndex;
                if (kind == ContactKind.Trigger) _events.Add(new ContactEvent(a, b, EventKind.Stay));
                continue;
            }
            if (exists && contact.Kind == ContactKind.Trigger) _events.Add(new ContactEvent(contact.A, contact.B, EventKind.Exit));
            contact = new Contact(a, b, a._enableGeneration, b._enableGeneration, kind, _stepIndex);
            _events.Add(new ContactEvent(a, b, kind == ContactKind.Trigger ? EventKind.Enter : EventKind.CollisionEnter));
        }
        foreach (var kv in _contacts)
        {
            if (kv.Value.LastSeen == _stepIndex) continue;
            _ended.Add(kv.Key);
            if (kv.Value.Kind == ContactKind.Trigger) _events.Add(new ContactEvent(kv.Value.A, kv.Value.B, EventKind.Exit));
        }
        for (int i = 0; i < _ended.Count; i++) _contacts.Remove(_ended[i]);
        _ended.Clear();
    }

    private void Dispatch()
    {
        // callbacks may create, destroy or deactivate anything: receivers are checked one by one
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Send(e.A, e.B, e.Kind);
            Send(e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    private static void Send(Collider self, Collider other, EventKind kind)
    {
        var go = self.GameObject;
        Deliver(go, other, kind);
        var body = self._body;
        if (body is not null && body.GameObject != go) Deliver(body.GameObject, other, kind);
    }

    private static void Deliver(GameObject go, Collider other, EventKind kind)
    {
        var comps = go._components;
        var world = go.World;
        world.BeginWalk();
        try { DeliverEach(go, comps, other, kind); }
        finally { world.EndWalk(); }
    }

    private static void DeliverEach(GameObject go, List<Component> comps, Collider other, EventKind kind)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (go._destroyed || !go.ActiveInHierarchy) return;
            var c = comps[i];
            if (c is Transform || c._destroyed || !c._enabled || !c._awoken) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: c.OnTriggerEnter(other); break;
                    case EventKind.Stay: c.OnTriggerStay(other); break;
                    case EventKind.Exit: c.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, go); }
        }
    }

    private readonly record struct Pair(Collider A, Collider B, bool Trigger);

    private enum ContactKind : byte { Trigger, Collision }

    private enum EventKind : byte { Enter, Stay, Exit, CollisionEnter }

    private struct Contact(Collider a, Collider b, int genA, int genB, ContactKind kind, int lastSeen)
    {
        public Collider A = a;
        public Collider B = b;
        public int GenA = genA;
        public int GenB = genB;
        public ContactKind Kind = kind;
        public int LastSeen = lastSeen;
    }

    private readonly record struct ContactEvent(Collider A, Collider B, EventKind Kind);
}
