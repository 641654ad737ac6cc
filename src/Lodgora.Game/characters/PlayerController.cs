using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player's character: turns the person's drags (or the walking keys) into its states, keeps the furniture it
/// can service and the street trouble it stands in, handles trouble characters it walks into and offers
/// <see cref="ForceStop"/>, which screens, portals and camera moves use to halt it.
/// </summary>
public class PlayerController : Component
{
    private sealed class AIState { public Action<AIBase>? Interacted; }
    private static AIState Handled => World.Current.Services.Get<AIState>();

    /// <summary>Raised when the player starts handling a trouble character.</summary>
    public static event Action<AIBase>? InteractedWithAI { add => Handled.Interacted += value; remove => Handled.Interacted -= value; }

    public static void RaiseInteractedWithAI(AIBase character) => Handled.Interacted?.Invoke(character);

    private bool _inputExists = true;
    private bool _keyWalking;
    private BaseDirtyNeighborhoodBehaviour? _currentNeighborhoodBehaviour;
    private PlayerCatchThiefCircle? _catchTrigger;
    private AIInteractionController? _aiInteraction;
    private int _aiInteractionRun;

    public PlayerStateController? PlayerStateController { get; private set; }
    public PlayerMovementController? PlayerMovementController { get; private set; }
    public PlayerAnimationController? PlayerAnimationController { get; private set; }
    public PlayerHandController? PlayerHandController { get; private set; }
    public PlayerCamera? PlayerCamera { get; private set; }
    /// <summary>The net and the target marker among the character's children.</summary>
    public PlayerCatchThiefController? PlayerCatchThiefController { get; private set; }

    /// <summary>False while the player handles a trouble character: drags are ignored.</summary>
    public bool InputExists => _inputExists;

    /// <summary>The street trouble whose trigger the character stands in (set and cleared by the trouble).</summary>
    public BaseDirtyNeighborhoodBehaviour? CurrentNeighborhoodBehaviour
    {
        get => _currentNeighborhoodBehaviour;
        set => _currentNeighborhoodBehaviour = value;
    }

    protected override void Awake()
    {
        PlayerStateController = GetComponent<PlayerStateController>();
        PlayerMovementController = GetComponent<PlayerMovementController>();
        PlayerAnimationController = GetComponent<PlayerAnimationController>();
        PlayerHandController = GetComponentInChildren<PlayerHandController>(true);
        PlayerCamera = GetComponent<PlayerCamera>();
        PlayerCatchThiefController = GetComponentInChildren<PlayerCatchThiefController>(true);
        PlayerStateController?.Initialize(this);
    }

    protected override void OnEnable()
    {
        InputController.DragBegin += OnDragBegin;
        InputController.DragEnd += OnDragEnd;
        HouseObjectBase.ObjectRemoved += ResetInteraction;
        NoAdsPopup.NoAdsPopupOpened += ForceStop;
    }

    protected override void OnDisable()
    {
        InputController.DragBegin -= OnDragBegin;
        InputController.DragEnd -= OnDragEnd;
        HouseObjectBase.ObjectRemoved -= ResetInteraction;
        NoAdsPopup.NoAdsPopupOpened -= ForceStop;
    }

    public StateType CurrentState => PlayerStateController?.CurrentState ?? StateType.Idle;

    public void SetNeighborhoodInteraction(BaseDirtyNeighborhoodBehaviour? trouble) => _currentNeighborhoodBehaviour = trouble;

    /// <summary>Ends the current touch and, unless the furniture mover holds the character, makes it stand.</summary>
    public void ForceStop()
    {
        if (InputController.HasInstance && InputController.Instance is { } input)
            input.HandlePointerUp(new PointerEventData());
        _keyWalking = false;
        if (CurrentState != StateType.ObjectMover) PlayerStateController?.SwitchToIdleState();
    }

    private void OnDragBegin(Vector3 _) => BeginWalking();

    private void BeginWalking()
    {
        if (!_inputExists || CurrentState == StateType.ObjectMover) return;
        if (PlayerMovementController is null || PlayerMovementController.IsStopped) return;
        PlayerStateController?.SwitchToMoveState();
    }

    private void OnDragEnd(PointerEventData _) => EndWalking();

    /// <summary>Letting go: service furniture in reach, else clear the street trouble in reach, else stand.</summary>
    private void EndWalking()
    {
        if (!_inputExists || CurrentState == StateType.ObjectMover) return;
        if (HasInteraction)
        {
            PlayerStateController?.SwitchToInteractState();
            return;
        }
        var trouble = _currentNeighborhoodBehaviour;
        if (trouble is null || !Alive(trouble) || World.Time.TimeScale == 0f)
        {
            PlayerStateController?.SwitchToIdleState();
            return;
        }
        PlayerStateController?.SwitchToNeighborState(trouble);
        trouble.StartCleaning();
    }

    /// <summary>The walking keys act as a drag while no finger drags: pressed they start walking, released they let go.</summary>
    protected override void Update()
    {
        if (InputController.IsPressed) { _keyWalking = false; return; }
        // something else took the player out of walking (a push taking hold of it, then letting go): keys still held
        // start a new walk as soon as the player may walk again
        if (_keyWalking && CurrentState != StateType.Move) _keyWalking = false;
        bool keys = World.Ui.KeyboardDirection.LengthSquared() > 1e-6f;
        if (keys && !_keyWalking)
        {
            if (CurrentState == StateType.Move) return;
            BeginWalking();
            _keyWalking = CurrentState == StateType.Move;
        }
        else if (!keys && _keyWalking)
        {
            _keyWalking = false;
            if (CurrentState == StateType.Move) EndWalking();
        }
    }

    // ------------------------------------------------------------------ furniture in reach

    /// <summary>True while at least one piece of furniture in reach needs the player's service.</summary>
    public bool HasInteraction { get; private set; }

    /// <summary>The furniture in reach that needs the player's service, in the order it was offered.</summary>
    public List<HouseObjectBase> Interactables { get; } = new();

    /// <summary>Offers a piece of furniture to the player (listed again when already listed).</summary>
    public void SetInteraction(HouseObjectBase houseObject)
    {
        Interactables.Add(houseObject);
        HasInteraction = true;
    }

    /// <summary>Withdraws one listing of a piece of furniture.</summary>
    public void ResetInteraction(HouseObjectBase houseObject)
    {
        Interactables.Remove(houseObject);
        if (Interactables.Count == 0) HasInteraction = false;
    }

    // ------------------------------------------------------------------ trouble characters

    /// <summary>
    /// The player walked into a trouble character: it stops what it does, the player turns to it and catches it
    /// (a thief with the net while the net game is on); drags do nothing until the catch is over.
    /// </summary>
    public void InteractWithAI(AIInteractionController controller, InteractionType type, Transform? visual)
    {
        if (controller is null || !Alive(controller)) return;
        var ai = controller.AIBase;
        var job = ai?.JobType ?? JobType.Standart;
        if (_aiInteraction is not null) _aiInteraction.InteractionComplete -= OnAIInteractionComplete;
        _aiInteraction = controller;
        controller.InteractionComplete += OnAIInteractionComplete;
        controller.EndInteraction(type);
        _inputExists = false;
        _keyWalking = false;
        PlayerMovementController?.Joystick?.InputEnabled = false;
        int run = ++_aiInteractionRun;
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (run != _aiInteractionRun || !Alive(this) || !Alive(controller)) return;
            var target = controller.Transform.Position;
            var look = new Vector3(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
            if (look.LengthSquared() > 1e-8f) Transform.EulerAngles = new Vector3(0f, MathF.Atan2(look.X, look.Z) * 180f / MathF.PI, 0f);
            if (GameConfig.CatchThiefMiniGameEnabled && job == JobType.Thief)
            {
                PlayerStateController?.SwitchToCatchWithNetState();
                CoroutineController.DoAfterFixedUpdate(() =>
                {
                    if (run != _aiInteractionRun || visual is null || !Alive(visual) || !Alive(controller)) return;
                    var circle = CatchCircle;
                    var at = circle?.Transform.Position ?? Transform.Position;
                    visual.Position = new Vector3(at.X, controller.Transform.Position.Y, at.Z);
                });
            }
            else PlayerStateController?.SwitchToCatchState();
            if (ai is not null)
            {
                controller.Interact(type, this);
                Handled.Interacted?.Invoke(ai);
            }
        });
    }

    private void OnAIInteractionComplete(InteractionType type, float delay, bool isForced)
    {
        // the trouble character's own stop (raised while the catch is being set up) is not the catch's end
        if (_inputExists) return;
        if (_aiInteraction is not null) _aiInteraction.InteractionComplete -= OnAIInteractionComplete;
        _aiInteraction = null;
        int run = _aiInteractionRun;
        CoroutineController.DoAfterGivenTime(delay, () =>
        {
            if (run != _aiInteractionRun || !Alive(this)) return;
            PlayerMovementController?.Joystick?.InputEnabled = true;
            PlayerStateController?.SwitchToIdleState();
            _inputExists = true;
        });
    }

    /// <summary>The catch circle among the character's children (none without one).</summary>
    public PlayerCatchThiefCircle? CatchCircle
        => _catchTrigger is not null && Alive(_catchTrigger) ? _catchTrigger : _catchTrigger = GetComponentInChildren<PlayerCatchThiefCircle>(true);
}
