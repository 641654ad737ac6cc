/*
 * Entering picks one live piece from the player's Interactables, sets up animation, sound and
 * duration from its first interaction point, then starts the piece's own interaction. That point's
 * InteractionComplete event drops the piece from the list and asks for the idle state. ExitState
 * undoes the setup and needs no completion to have happened, so it copes with fields that are
 * still null.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player services the first piece of furniture in reach: its timed fix or clean runs while the player stands;
/// walking off breaks it off (the furniture keeps the time done), the end of the fix makes the player stand.
/// </summary>
public sealed class PlayerInteractionState : State
{
    private PlayerStateController? _playerStateController;
    private HouseObjectBase? _interactingObject;
    private InteractionPoint? _first;

    public HouseObjectBase? Target => _interactingObject;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        _playerStateController = controller as PlayerStateController;
        var player = _playerStateController?.PlayerController;
        _interactingObject = null;
        if (player is null) return;
        HouseObjectBase? target = null;
        // Dead entries are skipped but stay listed; the earliest live one wins.
        foreach (var o in player.Interactables)
            if (EngineObject.Alive(o)) { target = o; break; }
        if (target is null)
        {
            Log.Error("ERROR - PlayerInteractionState Interactables Empty");
            return;
        }
        if (target.InteractionPoints.Count == 0 || !EngineObject.Alive(target.InteractionPoints[0]))
        {
            player.ResetInteraction(target);
            return;
        }
        _interactingObject = target;
        var first = target.InteractionPoints[0];
        var animation = player.PlayerAnimationController;
        if (first.ObjectState is ObjectState.Dirty or ObjectState.Broken)
        {
            // The Clean record serves Broken furniture too, so the cleaning upgrade sets the
            // duration of both jobs.
            var record = first.GetInteractionData(InteractionType.Clean);
            var stat = UpgradeManager.HasInstance ? UpgradeManager.Instance?.GetUpgrade(UpgradeKeys.PlayerCleaningDurationUpgrade) : null;
            if (stat is not null) record.OverrideDuration(stat.Stat);
            animation?.PlayCleanOrRepair();
            var sound = SoundManager.HasInstance ? SoundManager.Instance : null;
            // A Dirty piece sounds only when it is a bed, a toilet or has no data; other dirty
            // types stay silent.
            if (first.ObjectState == ObjectState.Broken) sound?.PlayFixing();
            else if (target.HouseObjectData is null || target.HouseObjectData.HouseObjectType is HouseObjectType.Bed or HouseObjectType.Toilet)
                sound?.PlayCleaning();
        }
        else animation?.PlayInteract();
        _first = first;
        // Subscribed before the start, so a completion raised during StartPlayerInteraction is
        // still heard.
        _first.InteractionComplete += OnInteractionComplete;
        target.StartPlayerInteraction(player);
    }

    private void OnInteractionComplete(InteractionType type, float delay, bool isForced)
    {
        if (_first is not null) _first.InteractionComplete -= OnInteractionComplete;
        _first = null;
        var controller = _playerStateController;
        if (controller is null) return;
        var player = controller.PlayerController;
        // Removes one listing only: a piece offered twice stays listed once, and HasInteraction
        // stays true.
        if (player is not null && _interactingObject is not null) player.ResetInteraction(_interactingObject);
        controller.SwitchToIdleState();
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        if (_first is not null) _first.InteractionComplete -= OnInteractionComplete;
        // Kept in a local so both fields are already null when EndPlayerInteraction runs; a
        // completion raised from there no longer reaches this state.
        var target = _interactingObject;
        _first = null;
        _interactingObject = null;
        if (target is not null && EngineObject.Alive(target)) target.EndPlayerInteraction();
        var sound = SoundManager.HasInstance ? SoundManager.Instance : null;
        // Both sounds are stopped because the state does not record which one it started.
        sound?.StopCleaning();
        sound?.StopFixing();
    }
}
