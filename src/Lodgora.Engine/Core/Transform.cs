/*
 * Keeps placement local to the parent and works out world values on every read by climbing the
 * parent chain, with no cache. World setters convert the value into the parent's space and pass it
 * to the local setters, which end in Changed. Changed takes the next number from the world's
 * counter, so a reader can compare one number, ChainStamp, to learn that something along the chain
 * moved. SetParent rewires the parent link and the child or root lists together, then tells the
 * world if the object's active state in the hierarchy changed.
 */
using System.Numerics;

namespace Lodgora.Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to the parent; world values are
/// computed through the parent chain. Left-handed, Y up, +Z forward, +X right; Euler angles in degrees are
/// applied Z, then X, then Y.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// The world's change stamp at this transform's last change of local placement or parent. Stamps only grow,
    /// so the largest along a parent chain tells whether anything moved the object since it was last looked at.
    /// </summary>
    internal long _version;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy: re-parenting a child while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        // Cancels the parent's turn first: under a parent at 30 degrees about Y, a world turn of
        // 90 about Y is stored as 60.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (the product of local scales along the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move, then the same in each parent: with scale 2, no rotation
        // and position (5,0,0), a root maps (1,0,0) to (7,0,0).
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in the opposite order, outermost parent first: (7,0,0) less
        // (5,0,0) is (2,0,0), and dividing by scale 2 gives (1,0,0). An axis with zero scale
        // yields 0.
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector affected by rotation and scale, not by position.</summary>
    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first and the
            // parent's goes on the right.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A Self delta is turned by the world rotation but not scaled, so its length stays in world
    /// units.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand quaternion acts first: q on the right turns about the object's own axes,
        // q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        GameObject.GuardShared("move");
        parent?.GameObject.GuardShared("move something under");
        // Climbs from the new parent, itself included, so parenting to itself is refused too. It
        // runs before any list changes, so a throw leaves the hierarchy as it was.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before the links change, because these getters go through the current parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Must precede SetTemplateFlag: RemoveRoot picks the template or scene list by the
        // object's present flag.
        if (_parent is not null) _parent._children.Remove(this);
        else go.World.RemoveRoot(go);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.GameObject._isTemplate != go._isTemplate) go.World.SetTemplateFlag(go, parent.GameObject._isTemplate);
        }
        else go.World.AddRoot(go);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes 0.5, and a zero parent scale
            // gives 0. With rotated, unevenly scaled parents the old shape is only approximated.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        OnParentChanged();
        bool isActive = go.ActiveInHierarchy;
        // Comes last, so that callbacks run by the world see finished links and placement.
        if (wasActive != isActive) go.World.HierarchyActivationChanged(go, isActive);
    }

    /// <summary>Moves the object to the scene root, keeping its world placement.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public void DetachChildren()
    {
        // Runs backwards, since each SetParent removes the child from this list and would shift
        // the entries still to come.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    public int GetSiblingIndex() => _parent is null ? GameObject.World.RootIndex(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? GameObject.World.RootList(GameObject) : _parent._children;
        list.Remove(this);
        // The count is taken after the removal, so an index past the end, such as int.MaxValue,
        // puts it last; a negative one puts it first.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child with the name at each level and does not go back to try a later
        // namesake. Inactive children count too.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void Changed()
    {
        if (_gameObject is not null) _version = ++_gameObject.World._transformStamp;
    }

    /// <summary>The newest change stamp of this transform and its parents.</summary>
    internal long ChainStamp
    {
        get
        {
            // Stamps of 5 here, 9 on the parent and 7 above it give 9. A move to a parent with
            // older stamps still shows, as SetParent stamps this transform anew.
            long m = _version;
            for (var p = _parent; p is not null; p = p._parent)
                if (p._version > m) m = p._version;
            return m;
        }
    }

    /// <summary>Hook for layout transforms.</summary>
    protected virtual void OnParentChanged() { }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
