/*
 * Drives a character's path agent through one target transform that the destination setter
 * follows. Initialize comes first: it frees that transform from its parent, places agent and
 * target at the character's position and registers with AStarManager. Each move then sets the
 * stopping distance and destination and points the setter at either the own target or a passed
 * transform. A walk with a callback parks it in one pending slot, which CheckArrival empties once
 * the agent reports arrival. Dispose drops the pending callback, parents the target to the
 * character again and unregisters.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A character's walking: moves its path agent to a point or after a moving transform with a stopping distance,
/// and calls back once on arrival (polled by <see cref="AStarManager"/> after the agents moved).
/// </summary>
public class AIMovementController : Component
{
    [SerializeField] private PathAgent? _aiPath = default;
    [SerializeField] private DestinationSetter? _aiDestinationSetter = default;
    /// <summary>
    /// The character's own target, moved to the point it should walk to. While another transform is
    /// followed, only the setter points there, so StopMovement can still return to this one.
    /// </summary>
    [SerializeField] private Transform? _targetTransform = default;
    private CharacterController? _characterController;
    private string _waitingForPathRoutineKey = "";
    /// <summary>
    /// At most one walk waits here; starting another move, stopping or disposing drops it without
    /// calling it.
    /// </summary>
    private Action? _pendingCallback;
    private Action? _movementCallback;
    private bool _registered;

    public AIBase? AIBase { get; private set; }
    public PathAgent? Agent => _aiPath ??= GetComponent<PathAgent>();
    public DestinationSetter? Setter => _aiDestinationSetter ??= GetComponent<DestinationSetter>();
    public Transform? TargetTransform => _targetTransform;
    /// <summary>True while a walk waits for its arrival.</summary>
    public bool IsWalking => _pendingCallback is not null;

    public float MovementSpeed
    {
        get => Agent?.MaxSpeed ?? 0f;
        set { if (Agent is { } a) a.MaxSpeed = value; }
    }

    /// <summary>
    /// Without an agent this reads as stopped. Setting it also switches the character controller:
    /// enabled while moving, disabled while stopped.
    /// </summary>
    public bool IsStopped
    {
        get => Agent?.IsStopped ?? true;
        set
        {
            if (Agent is { } a) a.IsStopped = value;
            if (_characterController is not null) _characterController.Enabled = !value;
        }
    }

    public bool GravityEnabled
    {
        get => Agent?.UseGravity ?? false;
        set { if (Agent is { } a) a.UseGravity = value; }
    }

    public void Initialize(AIBase aiBase)
    {
        AIBase = aiBase;
        _waitingForPathRoutineKey = "_waitingForPathRoutineKey" + Guid.NewGuid().ToString("D").ToLowerInvariant();
        string name = aiBase.JobType + " Target";
        if (_targetTransform is not null && Alive(_targetTransform))
        {
            _targetTransform.GameObject.Name = name;
            // Detached, because as a child the target would move along with the character walking
            // towards it.
            _targetTransform.SetParent(null, true);
        }
        else CreateNewTargetTransform(name);
        _targetTransform!.Position = Transform.Position;
        if (Setter is { } setter)
        {
            setter.Agent = Agent;
            setter.Target = _targetTransform;
        }
        if (Agent is { } agent)
        {
            agent.Graph = AStarManager.Instance?.GetGraph(aiBase.Map);
            agent.Teleport(Transform.Position);
            agent.Destination = Transform.Position;
        }
        // Must be fetched before IsStopped is cleared below, since that setter is what enables the
        // controller again.
        _characterController = GetComponent<CharacterController>();
        _pendingCallback = null;
        IsStopped = false;
        Register();
    }

    public void CreateNewTargetTransform(string name = "Target") => _targetTransform = new GameObject(name).Transform;

    /// <summary>
    /// Swaps the field only; the setter follows the new transform from the next move to a position
    /// or the next stop. From then on those calls write their positions into it.
    /// </summary>
    public void SetExternalTarget(Transform target) => _targetTransform = target;

    /// <summary>Walks to <paramref name="target"/> (following it while it moves) and calls back once on arrival.</summary>
    public void MoveToPositionWithCallback(Transform target, Action callback, float stoppingDistance)
    {
        GravityEnabled = true;
        // Compares the new target with the setter's current one, not with the character. With the
        // current one at (0,0,0) and the new at (0.3,0,0), 0.3 is within 0.35, so the callback
        // runs inside this call and no move starts.
        if (Setter?.Target is { } current && Alive(current) && Vector3.Distance(current.Position, target.Position) <= 0.35f)
        {
            callback();
            return;
        }
        MoveToTargetPosition(target, stoppingDistance);
        // Stored after the move call, which clears the pending slot.
        _pendingCallback = callback;
    }

    /// <summary>Walks to <paramref name="position"/> and calls back once on arrival.</summary>
    public void MoveToPositionWithCallback(Vector3 position, Action callback, float stoppingDistance)
    {
        GravityEnabled = true;
        if (Setter?.Target is { } current && Alive(current) && Vector3.Distance(current.Position, position) <= 0.35f)
        {
            callback();
            return;
        }
        MoveToTargetPosition(position, stoppingDistance);
        _pendingCallback = callback;
    }

    public void MoveToTargetPosition(Vector3 position, float stoppingDistance)
    {
        _pendingCallback = null;
        if (_targetTransform is null || !Alive(_targetTransform)) CreateNewTargetTransform(AIBase is null ? "Target" : AIBase.JobType + " Target");
        // Takes the setter back from a transform followed by an earlier move.
        if (Setter is { } setter) setter.Target = _targetTransform;
        if (Agent is { } agent)
        {
            agent.EndReachedDistance = stoppingDistance;
            agent.Destination = position;
        }
        GravityEnabled = true;
        _targetTransform!.Position = position;
    }

    public void MoveToTargetPosition(Transform target, float stoppingDistance)
    {
        _pendingCallback = null;
        if (Agent is { } agent)
        {
            agent.EndReachedDistance = stoppingDistance;
            agent.Destination = target.Position;
        }
        GravityEnabled = true;
        if (Setter is { } setter) setter.Target = target;
    }

    /// <summary>Halts where the character stands; a pending arrival callback is dropped.</summary>
    public void StopMovement()
    {
        _pendingCallback = null;
        if (_targetTransform is null || !Alive(_targetTransform)) return;
        if (Setter is { } setter) setter.Target = _targetTransform;
        // Half a unit ahead: standing at (2,0,3) and facing (0,0,1), the destination becomes
        // (2,0,3.5).
        var ahead = Transform.Position + Transform.Forward * 0.5f;
        _targetTransform.Position = ahead;
        if (Agent is { } agent) agent.Destination = ahead;
    }

    /// <summary>Polled once a frame after the agents moved: runs the pending callback once the agent arrived.</summary>
    internal void CheckArrival()
    {
        if (_pendingCallback is null || Agent is not { } agent || !agent.ReachedDestination) return;
        var callback = _pendingCallback;
        // Cleared before the call, so a callback that starts the next walk keeps its newly stored
        // callback.
        _pendingCallback = null;
        _movementCallback = callback;
        callback();
    }

    /// <summary>The character goes back to the pool: its own target travels with it again.</summary>
    public void Dispose()
    {
        _pendingCallback = null;
        if (_targetTransform is not null && Alive(_targetTransform)) _targetTransform.SetParent(Transform, false);
        StopAllRoutines();
        Unregister();
    }

    /// <summary>
    /// Before Initialize there is no AIBase, so enabling registers nothing; Initialize does it
    /// then.
    /// </summary>
    protected override void OnEnable() { if (AIBase is not null) Register(); }

    protected override void OnDisable() => Unregister();

    private void Register()
    {
        // Without a manager the flag stays false, so a later enable or Initialize tries again.
        if (_registered || AStarManager.Instance is not { } manager) return;
        if (Agent is { } agent) manager.AddAIPath(agent);
        if (Setter is { } setter) manager.AddAIDestinationSetter(setter);
        manager.AddWalker(this);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        if (!AStarManager.HasInstance || AStarManager.Instance is not { } manager) return;
        // Reads the fields, not the properties, so leaving doesn't trigger a component lookup.
        if (_aiPath is not null) manager.RemoveAIPath(_aiPath);
        if (_aiDestinationSetter is not null) manager.RemoveAIDestinationSetter(_aiDestinationSetter);
        manager.RemoveWalker(this);
    }

    /// <summary>The last arrival callback that ran.</summary>
    public Action? LastCallback => _movementCallback;
}
