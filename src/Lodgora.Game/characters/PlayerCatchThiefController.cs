using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The player's eye for thieves in the net game: a thief in reach is marked and the net comes onto the shoulder;
/// marker and nets go when the thief is caught or leaves town.
/// </summary>
public partial class PlayerCatchThiefController : Component
{
    /// <summary>The layer of the player's catch reach (the net's circle and this detector): it meets only trouble triggers.</summary>
    public const int CatchReachLayer = 12;
    /// <summary>The layer of the trouble guests' triggers: met by the player's body and by the catch reach.</summary>
    public const int TroubleTriggerLayer = 13;

    [SerializeField] private GameObject? _netInHand = default;
    [SerializeField] private GameObject? _netOnShoulder = default;
    [SerializeField] private GameObject? _targetSprite = default;
    private ThiefAIController? _targetedThiefAIController;
    private bool _bound;

    public ThiefAIController? TargetedThief => _targetedThiefAIController;
    public bool IsMarkerShown => _targetSprite is not null && _targetSprite.ActiveSelf;

    /// <summary>The catch reach meets nothing but trouble triggers (no pads, kiosks or doors from afar).</summary>
    public static void SetUpLayers()
    {
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(CatchReachLayer, layer, layer != TroubleTriggerLayer);
    }

    public static bool IsThief(PlayerTroubleInteractionTrigger trigger)
        => GameConfig.CatchThiefMiniGameEnabled.Value && trigger.InteractionType == InteractionType.Steal;

    protected override void OnEnable()
    {
        if (_bound) return;
        ThiefAIController.ThiefCaught += OnThiefGone;
        ThiefAIController.ThiefLeft += OnThiefGone;
        _bound = true;
    }

    protected override void OnDisable()
    {
        if (!_bound) return;
        ThiefAIController.ThiefCaught -= OnThiefGone;
        ThiefAIController.ThiefLeft -= OnThiefGone;
        _bound = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PlayerTroubleInteractionTrigger>() is not { } trigger || !IsThief(trigger)) return;
        if (trigger.TroubleCustomerAIController is not ThiefAIController thief || thief.IsCaught) return;
        _targetedThiefAIController = thief;
        ToggleTargetSprite(true);
        ToggleNetOnShoulder(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<PlayerTroubleInteractionTrigger>() is not { } trigger || !IsThief(trigger)) return;
        _targetedThiefAIController = null;
        ToggleTargetSprite(false);
        ToggleNetOnShoulder(false);
    }

    /// <summary>The marker stands under the targeted thief.</summary>
    protected override void LateUpdate()
    {
        if (_targetSprite is null || !_targetSprite.ActiveSelf || _targetedThiefAIController is not { } thief || !Alive(thief)) return;
        var at = thief.Transform.Position;
        _targetSprite.Transform.Position = new System.Numerics.Vector3(at.X, 0.03f, at.Z);
    }

    private void OnThiefGone(ThiefAIController thief)
    {
        if (thief == _targetedThiefAIController) ToggleTools(false);
    }

    public void ToggleTargetSprite(bool on) => Toggle(_targetSprite, on);

    public void ToggleNetOnShoulder(bool on) => Toggle(_netOnShoulder, on);

    public void ToggleNetInHand(bool on) => Toggle(_netInHand, on);

    public void ToggleTools(bool on)
    {
        ToggleTargetSprite(on);
        ToggleNetOnShoulder(on);
        ToggleNetInHand(on);
    }

    private static void Toggle(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
