using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player services the first piece of furniture in reach: its timed fix or clean runs while the player stands;
/// walking off breaks it off (the furniture keeps the time done), the end of the fix makes the player stand.
/// </summary>
public sealed class PlayerInteractionState : State
{
    private PlayerStateController? _controller;
    private HouseObjectBase? _target;
    private InteractionPoint? _first;

    public HouseObjectBase? Target => _target;

    public override void EnterState(BaseStateController controller, State? previous)
    {
        _controller = controller as PlayerStateController;
        var player = _controller?.PlayerController;
        _target = player is null ? null : player.Interactables.FirstOrDefault(o => EngineObject.Alive(o));
        if (player is null || _target is null || _target.InteractionPoints.Count == 0)
        {
            _target = null;
            CoroutineController.DoAfterFixedUpdate(() => { if (_controller?.CurrentState == StateType.Interaction) _controller.SwitchToIdleState(); });
            return;
        }
        _first = _target.InteractionPoints[0];
        _first.InteractionComplete += OnInteractionComplete;
        _target.StartPlayerInteraction(player);
    }

    private void OnInteractionComplete(InteractionType type, float delay, bool isForced)
    {
        if (type != InteractionType.Player || _controller is null) return;
        var player = _controller.PlayerController;
        if (player is not null && _target is not null) player.ResetInteraction(_target);
        _controller.SwitchToIdleState();
    }

    public override void UpdateState(BaseStateController controller) { }

    public override void ExitState(BaseStateController controller)
    {
        if (_first is not null) _first.InteractionComplete -= OnInteractionComplete;
        var target = _target;
        _first = null;
        _target = null;
        if (target is not null && EngineObject.Alive(target)) target.EndPlayerInteraction();
    }
}
