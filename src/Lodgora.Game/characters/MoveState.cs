/*
 * Entering takes the character's current action and schedules the walk for after a physics step;
 * Walk then reads the destination from the target's interaction data and gives the movement
 * component one prebuilt callback. SetWalk stores the context that callback reads, so it must run
 * before the move starts. Arrival leads to Interaction, while a completion raised by the target
 * during the walk can lead to Idle instead. Both handlers check the stay number and the current
 * state first, because either may fire after the character has moved on.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Move: walks the character to its step's start point (another character or a furniture point), then Interaction.</summary>
public sealed class MoveState : AIState
{
    /// <summary>
    /// The action this state was entered with. The delayed walk start and the arrival both compare
    /// against it, so a later entry with another action voids them.
    /// </summary>
    public AIAction? CurrentAction;
    private IInteractable? _subscribed;
    private Action<InteractionType, float, bool>? _onComplete;

    // the walk under way: what its arrival acts on (one delegate, made once, so that starting a walk allocates nothing)
    private readonly Action _arrived;
    private AIStateController? _walkMachine;
    private AIBase? _walker;
    private AIAction? _walkAction;
    private int _walkStay;
    private bool _walkToCharacter;

    public MoveState()
    {
        _arrived = OnArrived;
        // the handlers are made with the state (a new stay makes new states), not in the middle of a walk
        _targetCompleted = OnTargetCompleted;
        _walkStarts = new AfterFixedStepSteps<AIAction>((sc, ai, stay, action) =>
        {
            if (ai.IsStay(stay) && sc.Current == this && CurrentAction == action) Walk(sc, ai, action);
        });
    }

    public override void EnterState(BaseStateController controller, State? previous)
    {
        var sc = Ai(controller);
        _stateController = sc;
        var ai = sc.AIBase;
        CurrentAction = ai?.CurrentAction;
        if (ai is null || CurrentAction is null)
        {
            Log.Info("CurrentAction is null switched to PAUSE");
            sc.SwitchState(StateType.Pause);
            return;
        }
        // A customer marks its target as occupied before setting off, so the target already counts
        // as taken during the walk; other characters leave the mark alone.
        if (ai is CustomerBase) CurrentAction.Target?.SetAsOccupied(true);
        _walkStarts.Schedule(sc, ai, ai.Stay, CurrentAction);
    }

    // "start the walk after one physics step": still this state, still this step
    private readonly AfterFixedStepSteps<AIAction> _walkStarts;

    private void Walk(AIStateController sc, AIBase ai, AIAction action)
    {
        sc.Animation?.PlayAnimation("Moving", 0f);
        var target = action.Target;
        if (target is null)
        {
            sc.SwitchState(StateType.Pause);
            return;
        }
        var record = target.GetInteractionData(action.InteractionType);
        var start = record.InteractionStartPoint;
        // A start point can be non-null and yet no longer alive, so both are tested; either way
        // the character pauses and plans again.
        if (start is null || !EngineObject.Alive(start))
        {
            Log.Error("interactionData StartPos is null switched to PAUSE + " + ((target as InteractionPoint)?.Name ?? ""));
            sc.SwitchState(StateType.Pause);
            return;
        }
        var movement = sc.Movement;
        int stay = ai.Stay;
        if (target.InteractableType == InteractableType.AI)
        {
            Subscribe(sc, target);
            // Without a movement component there is nothing to wait for, so the character counts
            // as arrived at once.
            if (movement is null) { Arrived(sc, ai, action, stay, true); return; }
            SetWalk(sc, ai, action, stay, true);
            // Passes the point itself, where the furniture branch passes only its position at this
            // moment.
            movement.MoveToPositionWithCallback(start, _arrived, 2f);
        }
        else
        {
            // Of the walks to furniture, only Repair and Clean listen on the way; for other uses,
            // listening starts in InteractionState.
            if (action.InteractionType is InteractionType.Repair or InteractionType.Clean) Subscribe(sc, target);
            if (movement is null) { Arrived(sc, ai, action, stay, false); return; }
            SetWalk(sc, ai, action, stay, false);
            movement.MoveToPositionWithCallback(start.Position, _arrived, 0.5f);
        }
    }

    /// <summary>
    /// Must be called before the matching move, since OnArrived takes everything from these fields
    /// and would otherwise act on the previous walk's values.
    /// </summary>
    private void SetWalk(AIStateController sc, AIBase ai, AIAction action, int stay, bool toCharacter)
    {
        _walkMachine = sc;
        _walker = ai;
        _walkAction = action;
        _walkStay = stay;
        _walkToCharacter = toCharacter;
    }

    private void OnArrived()
    {
        if (_walkMachine is not { } sc || _walker is not { } ai || _walkAction is not { } action) return;
        Arrived(sc, ai, action, _walkStay, _walkToCharacter);
    }

    /// <summary>
    /// Reached from the movement callback, or directly when there is no movement component. A stale
    /// arrival, from another stay, state or action, is dropped. A target character is made to end
    /// its interaction first, except for Steal, which InteractionState ends on entry.
    /// </summary>
    private void Arrived(AIStateController sc, AIBase ai, AIAction action, int stay, bool toCharacter)
    {
        if (!ai.IsStay(stay) || sc.Current != this || CurrentAction != action) return;
        if (toCharacter && action.InteractionType != InteractionType.Steal) action.Target?.EndInteraction(action.InteractionType);
        // Ending the target's interaction raises its completion event, whose handlers may change
        // this character, so stay and state are tested again.
        if (!ai.IsStay(stay) || sc.Current != this) return;
        sc.SwitchState(StateType.Interaction);
    }

    private void Subscribe(AIStateController sc, IInteractable target)
    {
        // Dropping the old listener first keeps this state subscribed to at most one target.
        Unsubscribe();
        var ai = sc.AIBase!;
        _subMachine = sc;
        _subAi = ai;
        _subStay = ai.Stay;
        _onComplete = _targetCompleted;
        target.InteractionComplete += _onComplete;
        _subscribed = target;
    }

    // the one target listened to, and who listens (its handler made once per state)
    private AIStateController? _subMachine;
    private AIBase? _subAi;
    private int _subStay;
    private readonly Action<InteractionType, float, bool> _targetCompleted;

    /// <summary>
    /// Adapts the event's signature to OnTargetComplete by adding the listener's context, which
    /// lets one delegate serve each subscription.
    /// </summary>
    private void OnTargetCompleted(InteractionType type, float delay, bool forced)
    {
        if (_subMachine is { } sc && _subAi is { } ai) OnTargetComplete(sc, ai, _subStay, type, delay, forced);
    }

    /// <summary>
    /// Repeated calls are harmless: the fields are cleared, so a second call finds nothing to
    /// remove.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed is not null && _onComplete is not null) _subscribed.InteractionComplete -= _onComplete;
        _subscribed = null;
        _onComplete = null;
    }

    private void OnTargetComplete(AIStateController sc, AIBase ai, int stay, InteractionType type, float delay, bool forced)
    {
        if (!ai.IsStay(stay) || sc.Current != this) return;
        // A character on its way to Repair or Clean stops only for a completion of type Player.
        // With a Clean action, for example, a completion of type Clean is ignored and the walk
        // goes on, while Player falls through and stops it.
        if (type != InteractionType.Player && ai.CurrentAction?.InteractionType is InteractionType.Repair or InteractionType.Clean) return;
        Unsubscribe();
        sc.Movement?.StopMovement();
        if (!forced) sc.Animation?.PlayAnimation("Idle", 0f);
        // The character stands in Move until the delay sent by the target has passed; the stay
        // captured earlier keeps a late callback from switching a character whose stay has ended.
        Tween.Delay(delay, () => { if (ai.IsStay(stay)) sc.SwitchState(StateType.Idle); }, unscaled: true).SetRecyclable();
    }

    public override void UpdateState(BaseStateController controller) { }

    /// <summary>
    /// Runs on the way to Interaction too, so this listener is gone before InteractionState adds
    /// its own to the same target.
    /// </summary>
    public override void ExitState(BaseStateController controller)
    {
        Unsubscribe();
        Ai(controller).Movement?.StopMovement();
    }

    public override void Release(AIStateController controller) => Unsubscribe();
}
