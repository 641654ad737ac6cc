using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The trigger around a trouble guest: while its trouble runs, the player walking into it catches it. With the net
/// game on, a thief's trigger shrinks and only the player's catch circle catches it.
/// </summary>
public partial class PlayerTroubleInteractionTrigger : Component
{
    public const float ThiefRadius = 0.15f;

    private TroubleCustomerAIController? _troubleCustomerAIController;
    private AIInteractionController? _aiInteractionController;
    private SphereCollider? _trigger;
    private InteractionType _interactionType = InteractionType.Trouble;
    private float _radius = -1f;

    public TroubleCustomerAIController? TroubleCustomerAIController => _troubleCustomerAIController;
    public InteractionType InteractionType => _interactionType;
    public bool IsTriggerEnabled => _trigger?.Enabled ?? false;

    public void Initialize(TroubleCustomerAIController guest, AIInteractionController? controller, InteractionType type)
    {
        _troubleCustomerAIController = guest;
        _aiInteractionController = controller;
        _interactionType = type;
        _trigger = GetComponent<SphereCollider>();
        if (_trigger is null) return;
        if (_radius < 0f) _radius = _trigger.Radius;
        _trigger.Enabled = false;
        _trigger.Radius = GameConfig.CatchThiefMiniGameEnabled.Value && guest.JobType == JobType.Thief ? ThiefRadius : _radius;
    }

    public virtual void ToggleTrigger(bool enabled)
    {
        if (_trigger is not null) _trigger.Enabled = enabled;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var guest = _troubleCustomerAIController;
        if (guest is null || !guest.CanInteractWithPlayer) return;
        bool thief = GameConfig.CatchThiefMiniGameEnabled.Value && guest.JobType == JobType.Thief;
        if (!thief)
        {
            // the player's own body only: the colliders among its children (the thief detector reaching 3 m round
            // the player, the catch circle) are no touch
            if (other.GetComponent<PlayerController>() is { } player) Interact(player, false);
            return;
        }
        if (other.GetComponent<PlayerCatchThiefCircle>() is { } circle && circle.PlayerController is { } catcher) Interact(catcher, true);
    }

    private void Interact(PlayerController player, bool withNet)
    {
        var guest = _troubleCustomerAIController!;
        guest.CanInteractWithPlayer = false;
        guest.IsCaughtWithNet = withNet;
        if (_aiInteractionController is null) return;
        var visual = guest.AIAnimationController?.Transform ?? guest.Transform;
        player.InteractWithAI(_aiInteractionController, _interactionType, visual);
    }
}
