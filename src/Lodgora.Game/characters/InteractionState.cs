using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Interaction: uses the step's target (furniture point or another character) until it reports completion, then Idle.</summary>
public sealed class InteractionState : AIState
{
    private bool _isInteracting;
    private bool _isEmployee;
    private Tweener? _delay;
    private IInteractable? _subscribed;
    private Action<InteractionType, float, bool>? _onComplete;

    public bool IsInteracting => _isInteracting;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        var sc = Ai(controller);
        _stateController = sc;
        var ai = sc.AIBase;
        _isEmployee = ai is EmployeeBase;
        var action = ai?.CurrentAction;
        if (ai is null || action is null)
        {
            sc.SwitchState(StateType.Pause);
            return;
        }
        var target = action.Target;
        bool usable = target is AIInteractionController
                      || (target is InteractionPoint p && p.HouseObjectBase is { } o && EngineObject.Alive(o) && o.GameObject.ActiveInHierarchy);
        if (target is null || !usable)
        {
            sc.SwitchState(StateType.Idle);
            return;
        }

        var record = target.GetInteractionData(action.InteractionType);
        var movement = sc.Movement;
        if (movement is not null)
        {
            movement.GravityEnabled = false;
            movement.IsStopped = true;
        }
        int stay = ai.Stay;
        if (action.InteractionType == InteractionType.Steal)
        {
            target.EndInteraction(InteractionType.Steal);
            if (!ai.IsStay(stay) || sc.Current != this) return;
        }
        if (ai is EmployeeBase { WorkSpeedOverride: float speed }) record.OverrideDuration(speed);
        if (action.InteractionType == InteractionType.Trouble && ai is TroubleCustomerAIController troubler) troubler.ToggleInteractionTrigger(true);

        // listen before starting: a target may complete at once (a waypoint, a desk with nothing to pay)
        Subscribe(sc, ai, target, stay);
        _isInteracting = true;
        target.Interact(record.InteractionType, ai);
        if (!ai.IsStay(stay) || sc.Current != this) return;

        _useAnimations.Schedule(sc, ai, stay, record);
    }

    // "play the use's animation after one physics step": still this state and still using
    private readonly AfterFixedStepSteps<InteractionData> _useAnimations;

    public InteractionState()
    {
        // the handlers are made with the state (a new stay makes new states), not as a use ends
        _targetCompleted = OnTargetCompleted;
        _switchToIdle = SwitchToIdle;
        _useAnimations = MakeUseAnimations();
    }

    private AfterFixedStepSteps<InteractionData> MakeUseAnimations() => new((sc, ai, stay, record) =>
    {
        if (!ai.IsStay(stay) || sc.Current != this || !_isInteracting) return;
        var clip = record.Animation();
        if (clip is not null) sc.Animation?.PlayInteraction(clip, 0.1f);
        else sc.Animation?.PlayInteraction(null, 0.2f);
    });

    private void Subscribe(AIStateController sc, AIBase ai, IInteractable target, int stay)
    {
        Unsubscribe();
        _subMachine = sc;
        _subAi = ai;
        _subStay = stay;
        _onComplete = _targetCompleted;
        target.InteractionComplete += _onComplete;
        _subscribed = target;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null && _onComplete is not null) _subscribed.InteractionComplete -= _onComplete;
        _subscribed = null;
        _onComplete = null;
    }

    // who listens to the one target (its handler made once per state)
    private AIStateController? _subMachine;
    private AIBase? _subAi;
    private int _subStay;
    private readonly Action<InteractionType, float, bool> _targetCompleted;

    private void OnTargetCompleted(InteractionType type, float delay, bool forced)
    {
        if (_subMachine is { } sc && _subAi is { } ai) OnComplete(sc, ai, _subStay, delay, forced);
    }

    private void OnComplete(AIStateController sc, AIBase ai, int stay, float delay, bool forced)
    {
        if (!ai.IsStay(stay) || sc.Current != this) return;
        ai.HandController?.PutDownObject(null);
        _isInteracting = false;
        Unsubscribe();
        if (!forced) sc.Animation?.PlayAnimation("Idle", 0f);
        _delay?.Kill();
        _idleController = sc;
        _idleAi = ai;
        _idleStay = stay;
        // this state is the delay's only holder: it gives the object back once it ran
        _delay = Tween.DelayAgain(_delay, delay, _switchToIdle, unscaled: true);
    }

    // the one pending switch to Idle after a use (a new one kills the old), with its step made once per state
    private AIStateController? _idleController;
    private AIBase? _idleAi;
    private int _idleStay;
    private readonly Action _switchToIdle;

    private void SwitchToIdle()
    {
        // the delay has run: its object serves others while this character does something else
        Tween.Release(_delay);
        _delay = null;
        if (_idleAi is { } ai && _idleController is { } sc && ai.IsStay(_idleStay)) sc.SwitchState(StateType.Idle);
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        var sc = Ai(controller);
        var ai = sc.AIBase;
        _delay?.Kill();
        var action = ai?.CurrentAction;
        if (_isEmployee && action?.Target is { } t)
        {
            var record = t.GetInteractionData(action.InteractionType);
            if (record.IsOverriden) record.ResetDuration();
        }
        if (action?.Target is InteractionPoint point) ai?.HandController?.PutDownObject(point.HouseObjectBase);
        var movement = sc.Movement;
        if (!_isInteracting)
        {
            Unsubscribe();
            if (movement is not null) movement.GravityEnabled = true;
        }
        else
        {
            Unsubscribe();
            _isInteracting = false;
            action?.Target?.EndInteraction(action.InteractionType);
        }
        if (movement is not null) movement.IsStopped = false;
    }

    /// <summary>This state is done with for good (the machine makes fresh ones): its delay is killed and given back.</summary>
    internal void Discard()
    {
        Tween.Release(_delay);
        _delay = null;
    }

    public override void Release(AIStateController controller)
    {
        _delay?.Kill();
        _isInteracting = false;
        Unsubscribe();
    }
}
