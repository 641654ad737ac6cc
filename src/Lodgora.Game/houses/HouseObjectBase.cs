/*
 * Moves a house piece through two timed flows that change the state of its interaction points. A
 * guest's use starts in Interact, is carried on by tween callbacks in an InteractionRun, and ends
 * in CompleteInteraction. A player's fix or clean starts in StartPlayerInteraction, counts down in
 * a coroutine, and can be paused by EndPlayerInteraction and resumed later. Both flows share the
 * active prop and the progress ring, while the current character, type and point are kept so that
 * OnRemove can finish a guest's use early. OnCreated has to run first, because it gathers the
 * points and tells them their owner.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of every piece of furniture and every fixed action spot of a house. It owns interaction points and carries
/// the shared flows: a character's interaction, the player's timed fix or clean, troubles, the saved start state
/// and leaving the slot. Kinds adjust them through the virtual operations.
/// </summary>
public class HouseObjectBase : Component
{
    /// <summary>
    /// Holds the handlers of the two static events as a service of the current world, so a
    /// subscription belongs to the world that was current when it was made, and subscribing needs a
    /// current world.
    /// </summary>
    private sealed class State
    {
        public Action<HouseObjectType, ObjectState, ObjectState>? PlayerCompleted;
        public Action<HouseObjectBase>? Removed;
    }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised per point when the player's fix or clean completes (kind, before, after).</summary>
    public static event Action<HouseObjectType, ObjectState, ObjectState>? PlayerInteractionCompleted
    {
        add => S.PlayerCompleted += value;
        remove => S.PlayerCompleted -= value;
    }

    /// <summary>Raised when an object leaves its slot.</summary>
    public static event Action<HouseObjectBase>? ObjectRemoved
    {
        add => S.Removed += value;
        remove => S.Removed -= value;
    }

    /// <summary>Raised when a player fix or clean ends, finished or broken off.</summary>
    public event Action? HouseObjectPlayerInteractionEnd;

    /// <summary>The house's trouble factory (interaction type, job, recipient, timer).</summary>
    public Func<InteractionType, JobType, AIInteractionController?, float, Trouble?>? TroubleStarted;

    /// <summary>
    /// Searched by interaction type in list order; the first match is used, so a second entry of
    /// the same type is not reached.
    /// </summary>
    [SerializeField] protected List<PickUpObjectData> _pickUpObjectList = new();
    [SerializeField] protected PickUpObjectData? _pickUpObject = default;
    [SerializeField] protected List<InteractionPoint> _interactionPoints = new();
    [SerializeField] protected Image? _countdownFill = default;
    /// <summary>The progress ring over the piece in the scene, filled with <see cref="CountdownFill"/>.</summary>
    [SerializeField] protected ProgressFill? _countdownRing = default;
    [SerializeField] protected Rigidbody? _rb = default;
    [SerializeField] protected BoxCollider? _boxCollider = default;
    [SerializeField] protected BoxCollider[] _extraColliders = Array.Empty<BoxCollider>();
    [SerializeField] protected ParticleEffect? _clearedAreaParticle = default;
    [SerializeField] protected float _tweenDuration = 0.5f;
    [SerializeField] protected float _initialTimer = 3f;
    [SerializeField] protected HouseController? _house = default;
    /// <summary>
    /// Seconds of player work still to do. It keeps its value when the player breaks off, which is
    /// what makes resuming possible.
    /// </summary>
    protected float _timer;
    /// <summary>
    /// Stays true while a broken-off fix waits to be resumed; it turns false once the timer has run
    /// out and the points are completed.
    /// </summary>
    protected bool _isInteractionStarted;
    protected Routine? canvasRoutine;
    protected HouseObjectVisualController? _houseObjectVisualController;
    /// <summary>
    /// Set only when the player was handed a pickable prop, so null here also means there is
    /// nothing to take back from the hands.
    /// </summary>
    protected PlayerController? _player;
    protected PickUpObjectData? _activePickUpObject;
    // the last stay's timer, remembered only: it is recyclable, so it is never driven through this handle (kills go by target)
    protected Tweener? _durationTween;
    protected AIBase? _currentInteractingChar;
    /// <summary>
    /// Length in seconds of the current stay. The stay reads it when the character has finished
    /// turning, so a change made before then still counts.
    /// </summary>
    protected float activeDuration;
    protected InteractionType _currentInteractionType;
    protected AIBase? _currentAIBase;
    protected InteractionPoint? _currentInteractionPoint;
    private float _fill;

    public BoxCollider? BoxCollider => _boxCollider;
    public IReadOnlyList<InteractionPoint> InteractionPoints => _interactionPoints;
    public HouseController? House { get => _house; set => _house = value; }
    public bool PlayerHelpedInteraction { get; set; }
    public HouseObjectData? HouseObjectData { get; set; }
    /// <summary>
    /// True as soon as one point is dirty or broken. A stolen point does not count, and a piece
    /// without points needs nothing.
    /// </summary>
    public bool NeedsMaintenance
    {
        get
        {
            foreach (var p in _interactionPoints)
                if (p.ObjectState is ObjectState.Dirty or ObjectState.Broken) return true;
            return false;
        }
    }
    /// <summary>The progress ring's amount, 0 to 1.</summary>
    public float CountdownFill
    {
        get => _fill;
        protected set
        {
            // Clamped because the player timer adds whole frame times and the last one can
            // overshoot: 0.98 plus 0.05 is stored as 1.
            _fill = Math.Clamp(value, 0f, 1f);
            if (_countdownFill is not null && Alive(_countdownFill)) _countdownFill.FillAmount = _fill;
            if (_countdownRing is not null && Alive(_countdownRing)) _countdownRing.FillAmount = _fill;
        }
    }
    public float RemainingPlayerTime => _timer;
    public bool IsPlayerInteractionStarted => _isInteractionStarted;
    public float ActiveDuration => activeDuration;
    public AIBase? CurrentInteractingChar => _currentInteractingChar;
    public float TweenDuration => _tweenDuration;

    // ------------------------------------------------------------------ 1 creation

    protected override void Awake() => OnCreated();

    /// <summary>Creation hook: visual controller, the points' owner, colliders on.</summary>
    protected virtual void OnCreated()
    {
        _houseObjectVisualController = GetComponent<HouseObjectVisualController>();
        // Points assigned beforehand win; the children are searched only when the list is empty.
        // Either way the points need Init before use, as it gives them their owner.
        if (_interactionPoints.Count == 0) _interactionPoints.AddRange(GetComponentsInChildren<InteractionPoint>(true));
        foreach (var p in _interactionPoints) p.Init(this);
        SetColliders(true);
    }

    public void Init(HouseObjectData? hoData, HouseController? house)
    {
        HouseObjectData = hoData;
        _house = house;
    }

    // ------------------------------------------------------------------ 2 guest interaction

    public virtual void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        // The piece starts to fly off for a steal before the usual steps run. Only a
        // ThiefAIController is told on landing that it carries the piece; other characters get the
        // movement alone.
        if (type == InteractionType.Steal) Snatch(aiChar, aiChar is ThiefAIController);
        _currentInteractionType = type;
        _currentAIBase = aiChar;
        _currentInteractionPoint = point;

        var record = point.GetInteractionData(type);
        // Zero means no override: 2.5 gives a stay of 2.5 seconds, 0 takes the record's own
        // duration.
        activeDuration = animationOverrideDuration != 0f ? animationOverrideDuration : record.Duration();
        // Called after the duration is set and before the turn starts, so an override of this hook
        // can still change the duration for both the ring and the stay.
        OnInteractionStarted(type, aiChar);
        _currentInteractingChar = aiChar;

        // Falls back from the animation point to the start point and then to the interaction point
        // itself, so there is a target even when the record names none.
        var anim = record.AnimationPoint ?? record.InteractionStartPoint ?? point.Transform;
        var t = aiChar.Transform;
        // A swimmer jumps in and gets the particle on landing, other characters slide to the spot,
        // and a stealing one is not moved because the piece comes to it.
        if (record.AnimationType == AnimationType.Swim)
            Tween.Jump(t, anim.Position, 1f, 1, _tweenDuration).OnComplete(record.PlayInteractionParticle).SetRecyclable();
        else if (record.AnimationType != AnimationType.Steal)
            Tween.Move(t, anim.Position, _tweenDuration).SetRecyclable();

        // The ring starts filling here, while the character is still turning, so it is full about
        // one tween duration before the stay ends.
        if (type is InteractionType.Repair or InteractionType.Clean) StartCountdownFill();

        // The turn drives the rest of the use: its completion starts the stay. Killing the tweens
        // of the character's transform before that stops the chain, and the use then has to be
        // completed by other means, as OnRemove does.
        Tween.RotateQuaternion(t, anim.Rotation, _tweenDuration).OnComplete(new InteractionRun(this, type, aiChar, point, record, t).TurnedIn).SetRecyclable();
    }

    /// <summary>
    /// A theft: the piece shrinks away and jumps into the character's arms over a second; on landing a carrier is
    /// told what it carries (so that catching it gives the piece back).
    /// </summary>
    internal void Snatch(AIBase aiChar, bool carried)
    {
        Tween.Scale(Transform, 0f, 1f).SetRecyclable();
        var jump = Tween.Jump(Transform, aiChar.Transform.Position, 1f, 1, 1f);
        if (carried && aiChar is TroubleCustomerAIController carrier)
        {
            // The jump lands a second later, when the carrier may have begun another stay.
            // Comparing the remembered stay number keeps the piece from being attached to that
            // later one.
            int stay = carrier.Stay;
            jump.OnComplete(() => { if (carrier.IsStay(stay)) carrier.SetInteractedObject(this); });
        }
        jump.SetRecyclable();
    }

    /// <summary>
    /// One guest's use of the piece after turning to it: the stay, then the step back out (a swim turns, straightens
    /// and jumps out). Its steps are made once when the use starts, so the frames in between allocate nothing here.
    /// </summary>
    private sealed class InteractionRun
    {
        /// <summary>
        /// The run keeps its own character, point and record, so its later steps do not depend on
        /// the owner's current fields. The durations are still read from the owner at each step.
        /// </summary>
        private readonly HouseObjectBase _owner;
        private readonly InteractionType _type;
        private readonly AIBase _aiChar;
        private readonly InteractionPoint _point;
        private readonly InteractionData _record;
        private readonly Transform _t;
        private readonly Action _stayed;
        private Action? _lookedOut, _straightened, _landed;
        private Transform? _end;

        public readonly Action TurnedIn;

        public InteractionRun(HouseObjectBase owner, InteractionType type, AIBase aiChar, InteractionPoint point, InteractionData record, Transform t)
        {
            _owner = owner;
            _type = type;
            _aiChar = aiChar;
            _point = point;
            _record = record;
            _t = t;
            TurnedIn = OnTurnedIn;
            _stayed = OnStayed;
            if (record.AnimationType == AnimationType.Swim) MakeSwimSteps();
        }

        private void MakeSwimSteps()
        {
            // Can be repeated: the null checks keep delegates that were already made. Only swims
            // need these three steps, so other uses do not create them.
            _lookedOut ??= OnLookedOut;
            _straightened ??= OnStraightened;
            _landed ??= OnLanded;
        }

        /// <summary>
        /// The delay has the piece as its target, so Tween.Kill on the piece ends the stay and
        /// OnStayed is not called. It runs on unscaled time, so slowing or pausing the game's time
        /// scale does not stretch it.
        /// </summary>
        private void OnTurnedIn()
            => _owner._durationTween = Tween.Delay(_owner.activeDuration, _stayed, unscaled: true).SetTarget(_owner).SetRecyclable();

        private void OnStayed()
        {
            // Remembered in a field because a swim jumps to it two callbacks later. Without an end
            // point the character leaves towards the interaction point.
            var end = _end = _record.InteractionEndPoint ?? _point.Transform;
            if (_record.AnimationType == AnimationType.Swim)
            {
                MakeSwimSteps();
                Tween.LookAt(_t, end.Position, _owner._tweenDuration).OnComplete(_lookedOut!).SetRecyclable();
            }
            else
            {
                // the guest's step back out: nobody keeps these tweens, so they are used again
                Tween.Move(_t, end.Position, _owner._tweenDuration).SetRecyclable();
                Tween.RotateQuaternion(_t, end.Rotation, _owner._tweenDuration).SetRecyclable();
                _owner.CompleteInteraction(_point, _type, _aiChar);
            }
        }

        private void OnLookedOut()
        {
            // Looking at the end point can tilt the body up or down. Keeping only the Y angle
            // stands it upright while it still faces the exit: (20, 90, 0) becomes (0, 90, 0).
            var e = MathX.ToEuler(_t.Rotation);
            Tween.RotateQuaternion(_t, MathX.Euler(0f, e.Y, 0f), _owner._tweenDuration).OnComplete(_straightened!).SetRecyclable();
        }

        private void OnStraightened()
        {
            // The particle plays here for leaving the water, as it did on landing for going in.
            // The use is completed only after this jump has landed.
            _record.PlayInteractionParticle();
            Tween.Jump(_t, _end!.Position, 1f, 1, _owner._tweenDuration).OnComplete(_landed!).SetRecyclable();
        }

        private void OnLanded() => _owner.CompleteInteraction(_point, _type, _aiChar);
    }

    private PickUpObjectData? PickUpObjectFor(InteractionType type)
    {
        foreach (var p in _pickUpObjectList)
            if (p.InteractionType == type) return p;
        return null;
    }

    /// <summary>Hands the prop of the type to the character.</summary>
    public virtual void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        // Assigned even when no prop matches, so a prop from an earlier use is not handed out
        // again. The piece's own mesh is hidden while the character holds the prop.
        _activePickUpObject = PickUpObjectFor(type);
        if (_activePickUpObject is { IsPickable: true } prop)
        {
            aiChar?.HandController?.PickupObject(prop);
            prop.ToggleMesh(false);
        }
    }

    /// <summary>Prop back, cleared-area effect stopped.</summary>
    public virtual void OnInteractionComplete(InteractionType type, AIBase? aiChar)
    {
        // The active prop stays assigned after it is put back, so ResetObject and
        // ResetPickableObject can still show its mesh later.
        _currentInteractingChar = null;
        if (_activePickUpObject is { IsPickable: true } prop)
        {
            aiChar?.HandController?.PutDownObject(this);
            prop.ToggleMesh(true);
        }
        // The effect is started by a player's clean and lasts until the next use ends; other
        // interaction types leave it running.
        if (type == InteractionType.Use && _clearedAreaParticle is not null && Alive(_clearedAreaParticle)) _clearedAreaParticle.Stop();
    }

    public virtual void KillAllTweens()
    {
        // Three targets are needed: the transform carries the piece's own moves and scaling, the
        // piece itself carries the stay delay, and the character's transform carries its moves and
        // turns. The character must still be set at this point, so call this before clearing it.
        Tween.Kill(Transform);
        Tween.Kill(this);
        _durationTween = null;
        if (_currentInteractingChar is not null && Alive(_currentInteractingChar)) Tween.Kill(_currentInteractingChar.Transform);
    }

    public void CompleteInteraction(InteractionPoint point, InteractionType type, AIBase? aiChar)
    {
        if (aiChar is not null && Alive(aiChar)) Tween.Kill(aiChar.Transform);
        // The used point is told first, then the new state goes to the whole list of points: one
        // guest's use changes the piece as a whole.
        point.InvokeInteractionComplete(type, _tweenDuration, false);
        foreach (var p in _interactionPoints) p.SetObjectState(type);
        OnInteractionComplete(type, aiChar);
        // Cleared again because an override of the completion hook need not call the base. With
        // both fields null, a later OnRemove does not complete the same use twice.
        _currentInteractingChar = null;
        _currentInteractionPoint = null;
        CoroutineController.DoAfterGivenTime(0.1f, _clearCountdownFill);
    }

    // the piece's steps, made with it: its first use mid-game allocates nothing
    private readonly Action _clearCountdownFill;
    private readonly Func<float> _getCountdownFill;
    private readonly Action<float> _setCountdownFill;

    public HouseObjectBase()
    {
        // Made in the constructor because field initializers cannot refer to the instance.
        _clearCountdownFill = ClearCountdownFill;
        _getCountdownFill = () => CountdownFill;
        _setCountdownFill = v => CountdownFill = v;
    }

    private void ClearCountdownFill()
    {
        // Runs a tenth of a second after completion, by which time the piece may have been
        // destroyed.
        if (Alive(this)) CountdownFill = 0f;
    }

    public void StartCountdownFill()
    {
        // Ends an earlier fill first, so two tweens do not write the ring at once. The new one
        // moves linearly to 1 over the active duration: from empty with 4 seconds, the ring is
        // half full after 2.
        Tween.Kill(_fillTarget);
        Tween.To(_getCountdownFill, _setCountdownFill, 1f, activeDuration)
            .SetEase(Ease.Linear).SetTarget(_fillTarget);
    }

    /// <summary>
    /// A target of its own lets a restart kill the fill without touching the stay delay, whose
    /// target is the piece.
    /// </summary>
    private readonly object _fillTarget = new();

    // ------------------------------------------------------------------ 3 player fix or clean

    public virtual void StartPlayerInteraction(PlayerController player)
    {
        if (_interactionPoints.Count == 0) return;
        // A piece with nothing dirty or broken is left alone: no prop, no timer and no help flag.
        if (!_interactionPoints.Any(p => p.ObjectState is ObjectState.Dirty or ObjectState.Broken)) return;
        // The type only chooses the prop; the timer and the completion are the same for a repair
        // and a clean.
        var type = _interactionPoints[0].ObjectState == ObjectState.Broken ? InteractionType.Repair : InteractionType.Clean;
        _activePickUpObject = PickUpObjectFor(type);
        if (_activePickUpObject is { IsPickable: true } prop)
        {
            _player = player;
            prop.ToggleMesh(false);
            player.PlayerHandController?.PickupObject(prop);
        }
        // A new fix starts from the full time, a broken-off one goes on where it stopped. With 3
        // seconds in total and 1.2 left, the ring resumes at 0.6.
        if (!_isInteractionStarted)
        {
            _timer = _initialTimer;
            CountdownFill = 0f;
        }
        _isInteractionStarted = true;
        // Set when the work starts, not when it is finished, and this class does not clear it.
        PlayerHelpedInteraction = true;
        // Without stopping a countdown that is still running, two would drain the same timer and
        // the work would end early.
        StopRoutine(canvasRoutine);
        canvasRoutine = StartRoutine(PlayerTimer());
    }

    private IEnumerator PlayerTimer()
    {
        // Waits a frame before subtracting, so the frame in which the work starts is not counted.
        // The ring gains the same share as the timer loses: 0.3 seconds of 3 adds 0.1.
        while (_timer > 0f)
        {
            yield return null;
            float dt = Time.DeltaTime;
            _timer -= dt;
            CountdownFill += dt / _initialTimer;
        }
        foreach (var p in _interactionPoints)
        {
            // A stolen point is not there to be fixed. The others are completed even if they were
            // already clean.
            if (p.ObjectState == ObjectState.Stolen) continue;
            // Read before the completion call, which may change the state; both the event and the
            // particle check need the old one.
            var before = p.ObjectState;
            // Raised once per completed point, before that point is told, and only if the piece
            // has its data and someone listens.
            if (HouseObjectData is { } data && S.PlayerCompleted is { } completed) completed(data.HouseObjectType, before, ObjectState.Clean);
            p.InvokeInteractionComplete(InteractionType.Player, 0f, false);
            if (before == ObjectState.Dirty && _clearedAreaParticle is not null && Alive(_clearedAreaParticle)) _clearedAreaParticle.Play();
        }
        canvasRoutine = null;
        // Marks the work as finished, so the next EndPlayerInteraction resets timer and ring and
        // the next start is a new one.
        _isInteractionStarted = false;
    }

    public virtual void EndPlayerInteraction()
    {
        if (_activePickUpObject is { IsPickable: true } prop && _player is not null)
        {
            // The player may be gone already; the prop's mesh on the piece is shown again in
            // either case.
            if (Alive(_player)) _player.PlayerHandController?.PutDownObject(null);
            prop.ToggleMesh(true);
        }
        _player = null;
        // Still started means the player broke off: timer and ring keep their values for the next
        // try. After a finished fix both go back to their starting values.
        if (!_isInteractionStarted)
        {
            _timer = _initialTimer;
            CountdownFill = 0f;
        }
        StopRoutine(canvasRoutine);
        canvasRoutine = null;
        HouseObjectPlayerInteractionEnd?.Invoke();
    }

    public void StopAndDisablePlayerInteraction()
    {
        // Also passes for a paused fix, since the flag stays set when the player walks off.
        if (!_isInteractionStarted) return;
        var player = World.FindObjectOfType<PlayerController>();
        // the player standing at this piece stops; one who broke the fix off and walked on is left walking
        if (player?.PlayerStateController is { } states && ReferenceEquals(states.InteractionTarget, this)) states.SwitchToIdleState();
        player?.ResetInteraction(this);
        // Turning off the trigger's collider keeps the player from starting the work again by
        // contact. ToggleCollisionColliders does not bring it back unless that collider is also
        // one of the body or extra colliders.
        var trigger = GetComponentInChildren<PlayerObjectInteractionTrigger>(true);
        var collider = trigger?.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
    }

    // ------------------------------------------------------------------ 4..6 completion, troubles, reset

    // the trouble handlers, made once per piece (a method group makes a new delegate at every += and -=)
    private Action<Trouble>? _onTroubleComplete, _onTroubleIntercepted;

    public virtual Trouble? StartTrouble(InteractionType type, JobType job, AIInteractionController? recipient, float timer)
    {
        var trouble = TroubleStarted?.Invoke(type, job, recipient, timer);
        // Null when no factory is set or it makes no trouble. A steal is returned without
        // handlers, so its end does not change the point states through this class.
        if (trouble is null || trouble.InteractionType == InteractionType.Steal) return trouble;
        trouble.TroubleComplete += _onTroubleComplete ??= OnTroubleComplete;
        trouble.TroubleIntercepted += _onTroubleIntercepted ??= OnTroubleIntercepted;
        return trouble;
    }

    public virtual void OnTroubleComplete(Trouble trouble)
    {
        // Both handlers come off whichever way the trouble ends, so a trouble object that is
        // raised again does not reach this piece. Only completion applies the trouble's type to
        // the points; an interception leaves their state as it was.
        trouble.TroubleComplete -= _onTroubleComplete;
        trouble.TroubleIntercepted -= _onTroubleIntercepted;
        SetObjectState(trouble.InteractionType);
    }

    public virtual void OnTroubleIntercepted(Trouble trouble)
    {
        trouble.TroubleComplete -= _onTroubleComplete;
        trouble.TroubleIntercepted -= _onTroubleIntercepted;
    }

    public virtual void ResetObject(InteractionType type)
    {
        // Comes first so that a snatch still under way cannot go on shrinking or moving the piece
        // while it is being put back.
        KillAllTweens();
        if (_activePickUpObject is { IsPickable: true } prop) prop.ToggleMesh(true);
        if (type != InteractionType.Steal) return;
        var value = InteractionType.Clean;
        foreach (var p in _interactionPoints)
        {
            // Turns a state back into the interaction that stands for it: a broken point is
            // completed with Break and a dirty one with Use, while a piece with neither is
            // completed with Clean.
            if (p.ObjectState == ObjectState.Broken) value = InteractionType.Break;
            else if (p.ObjectState == ObjectState.Dirty) value = InteractionType.Use;
            p.InvokeInteractionComplete(value, _tweenDuration, false);
        }
        // The snatch moved the piece to the character and shrank it to nothing. It returns to its
        // parent's origin at once and then grows back over two seconds.
        Transform.LocalPosition = Vector3.Zero;
        Tween.Scale(Transform, 1f, 2f).SetRecyclable();
        // No character is passed, so nothing is taken from anyone's hands; the call clears the
        // current character and shows the prop.
        OnInteractionComplete(value, null);
    }

    public virtual void SetStartState(ObjectState state)
    {
        foreach (var p in _interactionPoints) p.SetStartState(state);
        // The canvas is refreshed after the next physics step, when the piece may already be gone,
        // hence the check.
        CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) UpdateStateCanvas(); });
    }

    public virtual void OnRemove()
    {
        // Listeners hear of the removal before anything is torn down, so they can still see who
        // was using the piece.
        S.Removed?.Invoke(this);
        KillAllTweens();
        // Killing the tweens also kills the callbacks that would have ended the use, so it is
        // completed by hand here; otherwise the character and the point would not be told that it
        // is over.
        if (_currentInteractingChar is not null && _currentInteractionPoint is not null)
            CompleteInteraction(_currentInteractionPoint, _currentInteractionType, _currentInteractingChar);
    }

    // ------------------------------------------------------------------ helpers

    public void TogglePhysics(bool on)
    {
        // With physics on, the body moves freely. Switching it off makes it kinematic first, so
        // that physics does not work against the half-second glide back to the parent's origin.
        if (_rb is not null) _rb.IsKinematic = !on;
        if (on) return;
        Tween.MoveLocal(Transform, Vector3.Zero, 0.5f).SetRecyclable();
        Tween.RotateLocalQuaternion(Transform, Quaternion.Identity, 0.5f).SetRecyclable();
    }

    private void SetColliders(bool on)
    {
        if (_boxCollider is not null) _boxCollider.Enabled = on;
        foreach (var c in _extraColliders) if (c is not null) c.Enabled = on;
    }

    /// <summary>Switches the body and extra colliders; switching them on also re-runs the enable hooks of the object's components.</summary>
    public void ToggleCollisionColliders(bool on)
    {
        SetColliders(on);
        // Only a piece that is really active is switched off and on; otherwise the second call
        // would activate one that had been turned off on purpose.
        if (on && GameObject.ActiveSelf && GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            GameObject.SetActive(true);
        }
    }

    public List<InteractionPoint> GetInteractionPointsByState(ObjectState state)
        => _interactionPoints.Where(p => p.ObjectState == state).ToList();

    /// <summary>
    /// Needs at least one point: with an empty list the index lookup throws.
    /// </summary>
    public InteractionPoint GetAnyInteractionPoint() => _interactionPoints[Rng.Range(0, _interactionPoints.Count)];

    public void SetObjectState(InteractionType type)
    {
        // Sets every point and then the visuals, so the look matches the state.
        // CompleteInteraction sets the points itself and does not pass through here.
        foreach (var p in _interactionPoints) p.SetObjectState(type);
        _houseObjectVisualController?.SetObjectState(type);
    }

    public void ResetPickableObject()
    {
        if (_activePickUpObject is { IsPickable: true } prop) prop.ToggleMesh(true);
    }

    public void UpdateStateCanvas() => _houseObjectVisualController?.UpdateObjectStateCanvas(true);

    /// <summary>
    /// Changes the stay only if called before the character has finished turning; a stay or ring
    /// fill already running keeps its length.
    /// </summary>
    internal void SetActiveDuration(float duration) => activeDuration = duration;

    internal void SetDurationTween(Tweener tween) => _durationTween = tween;

    /// <summary>Runs <paramref name="action"/> one physics interval later while the object lives.</summary>
    protected void AfterFixedStep(Action action) => CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) action(); });
}
