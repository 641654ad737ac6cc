/*
 * Switches three groups of particle objects through an oven's use and its fire. Interact shows the
 * first group and leaves the guest's movement to AnimatedFurniture; a Trouble start swaps it for
 * the second and opens a Fireman trouble; OnTroubleComplete swaps the second for the third, and
 * ResetObject hides all three. The completion event's subscribers are held in a State service of
 * the current World, so they belong to that world and not to one oven.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>An oven: steam while used; a guest setting it on fire starts a fireman trouble.</summary>
public class OvenHouseObject : HouseObjectBase
{
    private sealed class State { public Action? Completed; }
    private static State S => World.Current.Services.Get<State>();

    public static event Action? OvenTroubleCompleted { add => S.Completed += value; remove => S.Completed -= value; }

    [SerializeField] private List<GameObject> _inUseParticles = new();
    [SerializeField] private List<GameObject> _troubleStartedParticles = new();
    [SerializeField] private List<GameObject> _troubleCompleteParticles = new();

    internal void ShowInUse(bool on) { foreach (var p in _inUseParticles) p?.SetActive(on); }

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        ShowInUse(true);
        AnimatedFurniture.Interact(this, type, aiChar, point, animationOverrideDuration, isOven: true);
    }

    public override void OnInteractionStarted(InteractionType type, AIBase? aiChar)
    {
        // Other types keep the steam that Interact turned on; a trouble also needs the guest,
        // whose AIInteractionController goes into StartTrouble.
        if (type != InteractionType.Trouble || aiChar is null) return;
        ShowInUse(false);
        foreach (var p in _troubleStartedParticles) p?.SetActive(true);
        StartTrouble(InteractionType.Trouble, JobType.Fireman, aiChar.AIInteractionController, AIInteractionManager.DEFAULT_TROUBLE_TIME);
    }

    public void OnOvenTroubleIntercepted() => S.Completed?.Invoke();

    public override void ResetObject(InteractionType type)
    {
        ShowInUse(false);
        foreach (var p in _troubleStartedParticles) p?.SetActive(false);
        foreach (var p in _troubleCompleteParticles) p?.SetActive(false);
        base.ResetObject(type);
    }

    public override void OnTroubleComplete(Trouble trouble)
    {
        foreach (var p in _troubleStartedParticles) p?.SetActive(false);
        foreach (var p in _troubleCompleteParticles) p?.SetActive(true);
        base.OnTroubleComplete(trouble);
    }
}
