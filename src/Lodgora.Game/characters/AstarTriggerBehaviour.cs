using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Marks a solid object that appears or disappears in play: half a second (real time) after it is enabled it joins
/// the grid manager, which re-tests the walking grid over the bounds it had when enabled; when disabled it leaves,
/// and the same area is re-tested without it.
/// </summary>
public class AstarTriggerBehaviour : Component
{
    private Collider? _collider;
    private Bounds _updateBounds;
    private Action? _register;

    public Bounds UpdateBounds => _updateBounds;

    protected override void Awake()
    {
        _collider = FindSolidCollider();
        _register = Register;
    }

    protected override void OnEnable()
    {
        _collider ??= FindSolidCollider();
        _updateBounds = _collider is not null ? _collider.Bounds : new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
        Tween.Delay(0.5f, _register ??= Register, unscaled: true).SetRecyclable();
    }

    protected override void OnDisable()
    {
        if (AstarGridManager.HasInstance) AstarGridManager.Instance?.Remove(this);
    }

    /// <summary>Destroys the marker's object.</summary>
    public void Dispose() => Destroy(GameObject);

    private void Register()
    {
        if (!Alive(this)) return;
        if (AstarGridManager.HasInstance) AstarGridManager.Instance?.Add(this);
    }

    private Collider? FindSolidCollider()
    {
        foreach (var c in GetComponents<Collider>())
            if (!c.IsTrigger) return c;
        return null;
    }
}
