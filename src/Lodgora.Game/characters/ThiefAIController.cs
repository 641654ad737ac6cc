/*
 * Runs a thief's visit from the choice of a target to escape or capture. GetNewAction starts a
 * security trouble and slows the walk once the chosen point turns out to be a steal point; when
 * that action is done, GenerateAction shows the bag and queues the escape chain.
 * OnInteractionComplete handles the capture, pays through Reward and PayReward, and ends in
 * ReturnToPool. The object is reused, so Initialize and ReturnToPool undo what a visit changed:
 * the trouble, the bag, the speed and the model's pose.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The thief: picks a piece to steal, and once it stands at a steal point its theft starts; it escapes through the
/// back window with the loot, slowed to a quarter of its speed. Caught, it pays its reward (as coins on the ground
/// when caught with the net).
/// </summary>
public partial class ThiefAIController : TroubleCustomerAIController
{
    /// <summary>
    /// Multiplied into the speed once per visit and divided out in ReturnToPool, so a speed of 4
    /// becomes 1 and then 4 again.
    /// </summary>
    public const float LootSpeedFactor = 0.25f;
    public const int RewardCoins = 10;

    private sealed class Events { public Action<ThiefAIController>? Caught; public Action<ThiefAIController>? Left; }
    /// <summary>
    /// The handlers live in the current world's services, not in static fields, so subscribing and
    /// raising must happen under the same world.
    /// </summary>
    private static Events E => World.Current.Services.Get<Events>();

    /// <summary>A thief was caught.</summary>
    public static event Action<ThiefAIController>? ThiefCaught { add => E.Caught += value; remove => E.Caught -= value; }
    /// <summary>A thief went back to the pool.</summary>
    public static event Action<ThiefAIController>? ThiefLeft { add => E.Left += value; remove => E.Left -= value; }

    /// <summary>
    /// When left empty, the matching property fills this with the sneak clip on first use and keeps
    /// it for later visits.
    /// </summary>
    [SerializeField] private AnimationClip? _stealAnimation = default;
    [SerializeField] private AnimationClip? _stealCarryAnimation = default;
    [SerializeField] private Transform? _thiefBag = default;
    private Trouble? _trouble;
    /// <summary>
    /// True while the speed is scaled by LootSpeedFactor, which is a quarter; it keeps the factor
    /// from being applied twice or divided out without having been applied.
    /// </summary>
    private bool _movementSpeedHalved;

    /// <summary>The walk on the way to the loot: a sneak unless the figure brings its own.</summary>
    private AnimationClip? StealAnimation => _stealAnimation ??= AnimationManager.GetAnimationAndDuration(AnimationType.Sneak).Clip;
    /// <summary>The walk with the loot on its back: arms up holding the sack unless the figure brings its own.</summary>
    private AnimationClip StealCarryAnimation => _stealCarryAnimation ??= new AnimationClip("StealCarry", 1.2f, Pose.Carry);

    public Trouble? CurrentTrouble => _trouble;
    public bool IsSlowed => _movementSpeedHalved;
    /// <summary>
    /// Read from the bag's visibility, so there is no separate flag to keep in step; a figure
    /// without a bag never reports loot.
    /// </summary>
    public bool CarriesLoot => _thiefBag is not null && _thiefBag.GameObject.ActiveSelf;

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        // Clears the trouble of the previous visit, which ReturnToPool leaves in place;
        // OnInteractionComplete would otherwise pay for it again.
        _trouble = null;
        // Must follow the base call, which finds the trigger and sets it up for a general trouble;
        // this replaces that type with a steal.
        _troubleInteractionTrigger?.Initialize(this, AIInteractionController, InteractionType.Steal);
        _thiefBag?.GameObject.SetActive(false);
    }

    public override void GetNewAction(List<HouseObjectType> interactedObjects)
    {
        base.GetNewAction(interactedObjects);
        if (CurrentAction is null)
        {
            // With nothing to do the thief pauses instead of walking.
            AIStateController?.SwitchState(StateType.Pause);
            return;
        }
        if (CurrentAction.Target is not InteractionPoint point) return;
        var pointType = point.GetInteractionData(CurrentAction.InteractionType).InteractionType;
        // The point decides what really happens there, and GenerateAction later tests this stored
        // type to know that a theft was finished.
        CurrentAction.InteractionType = pointType;
        if (pointType != InteractionType.Steal) return;
        StartTrouble(InteractionType.Steal, _jobType, AIInteractionController, AIInteractionManager.DEFAULT_TROUBLE_TIME);
        // The trigger opens only if the thief is still on the same stay after the delay; without
        // the check, a callback from an earlier visit could arm a reused thief.
        int stay = Stay;
        CoroutineController.DoAfterGivenTime(InterceptDelay, () => { if (IsStay(stay)) _troubleInteractionTrigger?.ToggleTrigger(true); });
        AIAnimationController?.OverrideAnimation("Moving", StealAnimation);
        // The slowdown starts as soon as the steal is chosen, so it covers the way to the loot as
        // well as the escape.
        if (!_movementSpeedHalved && AIMovementController is { } movement)
        {
            movement.MovementSpeed *= LootSpeedFactor;
            _movementSpeedHalved = true;
        }
    }

    /// <summary>A theft is a trouble the guards resolve.</summary>
    public override Trouble? StartTrouble(InteractionType type, JobType job, AIInteractionController? recipient, float startTimer)
    {
        CanInteractWithPlayer = true;
        // The caller's job is ignored: a theft is always registered for security, whatever job the
        // thief itself has.
        _trouble = base.StartTrouble(type, JobType.Security, recipient, startTimer);
        return _trouble;
    }

    public override void GenerateAction()
    {
        if (!GameObject.ActiveInHierarchy) return;
        _isCounting = true;
        // On a fresh start the current action has not been carried out yet, so it is kept and not
        // recorded as completed.
        if (TakeFreshStart() && CurrentAction is not null) return;
        if (CurrentAction is not null)
        {
            var done = CurrentAction;
            _completedActions.Add(done);
            ActiveActions.Remove(done);
            if (done.InteractionType == InteractionType.Steal)
            {
                // The theft is done: the thief now shows its loot, and the escape chain is queued
                // before any other pending action or the remaining duration is looked at.
                _thiefBag?.GameObject.SetActive(true);
                AIAnimationController?.OverrideAnimation("Moving", StealCarryAnimation);
                ToggleTroubleText(false);
                AddToActiveActions(GetCombinedActivity(CombinedActionType.StealAndEscape), InteractionType.Use);
                return;
            }
            if (ActiveActions.Count > 0)
            {
                // Steps of a longer chain run in order: the finished one was removed above, so the
                // next is now first.
                CurrentAction = ActiveActions[0];
                return;
            }
        }
        // With no step left, the remaining time decides between leaving and picking another
        // action.
        if (_duration <= 0f) PayAndLeave(_interactedObjects);
        else GetNewAction(_interactedObjects);
    }

    /// <summary>Caught by the player or a guard: the piece is set right and the thief pays its reward; then it leaves town.</summary>
    public override void OnInteractionComplete(InteractionType type)
    {
        // The furniture and its point are freed before the reward check, so this happens even when
        // nothing is paid.
        if (_interactedObject is not null && Alive(_interactedObject)) _interactedObject.ResetObject(type);
        CurrentAction?.Target?.SetAsOccupied(false);
        if (_trouble is { InteractionType: InteractionType.Steal } && !_isCaught)
        {
            // Set before paying, so a second completion in the same visit neither pays nor raises
            // ThiefCaught again.
            _isCaught = true;
            PayReward(Reward());
            E.Caught?.Invoke(this);
        }
        // The thief skips the base completion and goes straight back to the pool, after the
        // listeners have seen it caught.
        ReturnToPool();
    }

    private int Reward()
    {
        var house = _trouble?.RelevantHouseController;
        // Bonus and income are each cut to whole numbers before they are added: 3.7 and 12.9 give
        // 3 + 12 = 15, not 16. A missing house or economy manager counts as 0.
        int bonus = house is not null && Alive(house) ? (int)house.CalculateHouseIncomeModifier(JobType.Thief) : 0;
        float income = EconomyManager.HasInstance && EconomyManager.Instance is { } e ? e.GetEconomyStatValue(EconomyStatKey.ThiefCustomerIncome, Map, 1) : 0f;
        return bonus + (int)income;
    }

    private void PayReward(int reward)
    {
        var at = Transform.Position;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        if (GameConfig.CatchThiefMiniGameEnabled.Value && IsCaughtWithNet && pool is not null)
        {
            // The reward is split by whole-number division: 120 gives ten coins of 12.
            int each = reward / RewardCoins;
            for (int i = 0; i < RewardCoins; i++)
            {
                var coin = pool.SpawnObject<DroppedMoneyBehaviour>(ObjectType.TipMoney, at, Quaternion.Identity);
                if (coin is null) continue;
                coin.Initialize("Thief", each);
                coin.Transform.LocalRotation = MathX.Euler(0f, 45f, 0f);
                // The distance and the sign are drawn separately, so a coin lands at least 0.75
                // away from the thief on both ground axes, on either side.
                float u = Rng.Range(0.75f, 1.5f) * (Rng.Range(0, 2) == 0 ? 1f : -1f);
                float w = Rng.Range(0.75f, 1.5f) * (Rng.Range(0, 2) == 0 ? 1f : -1f);
                // Landing heights rise from 0.16 to 0.25 with the index, so no two coins end at
                // the same height.
                Tween.Jump(coin.Transform, at + new Vector3(u, 0.15f + 0.01f * (i + 1), w), 1f, 1, 1f).SetRecyclable();
                coin.StartTipRoutine();
            }
            // The coins carry the money here, so the direct credit below must not run as well.
            return;
        }
        if (FloatingTextManager.HasInstance)
            FloatingTextManager.Instance?.SpawnFloatingText(at, "+$" + reward.ToString(System.Globalization.CultureInfo.InvariantCulture), new Color(0f, 0.3921569f, 0f, 1f));
        PlayerData.GainCurrency(reward, "Thief", AccrualType.Earned, false);
    }

    public override void ReturnToPool()
    {
        // Restores the speed before the object is reused; otherwise each theft would leave the
        // next visit four times slower.
        if (_movementSpeedHalved && AIMovementController is { } movement)
        {
            movement.MovementSpeed /= LootSpeedFactor;
            _movementSpeedHalved = false;
        }
        var visual = AIAnimationController?.Transform;
        // The pose is reset only when the animated model is a separate transform; zeroing the
        // thief's own would move the whole character.
        if (visual is not null && visual != Transform)
        {
            visual.LocalPosition = Vector3.Zero;
            visual.LocalRotation = Quaternion.Identity;
        }
        ToggleTroubleText(false);
        // Raised before the base call, so listeners still get the thief before the base class
        // returns it.
        E.Left?.Invoke(this);
        base.ReturnToPool();
    }
}
