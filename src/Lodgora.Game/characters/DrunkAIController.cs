/*
 * Varies the trouble guest with its own idle and walk clips, its own choice of next action and a
 * particle effect tied to interactions. GetNewAction draws an interaction type, finds matching
 * points and queues them. When an interaction runs, DoOnInteract switches the effect on or off,
 * and OnInteractionComplete stops it at the end.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The reveller: troubles at wait spots (where it is sick) and can start again after an earlier trouble ended.</summary>
public partial class DrunkAIController : TroubleCustomerAIController
{
    [SerializeField] private AnimationType _idleOverride = AnimationType.DrunkIdle;
    [SerializeField] private AnimationType _movingOverride = AnimationType.DrunkWalk;
    [SerializeField] private ParticleEffect? _pukeParticle = default;

    /// <summary>Stands swaying and walks staggering.</summary>
    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        AIAnimationController?.OverrideAnimation("Idle", AnimationManager.GetAnimationAndDuration(_idleOverride).Clip);
        AIAnimationController?.OverrideAnimation("Moving", AnimationManager.GetAnimationAndDuration(_movingOverride).Clip);
    }

    public override void GetNewAction(List<HouseObjectType> interactedObjects)
    {
        var type = _interactionTypes?.GetRandomInteraction(false) ?? InteractionType.Use;
        // Trouble has no points of its own here: the search asks for Wait points while type stays
        // Trouble, so a wait spot is queued as a Trouble interaction.
        var answer = GetRequestActivity(_prioritizedActions, interactedObjects, type == InteractionType.Trouble ? InteractionType.Wait : type);
        if (answer is null || answer.Count == 0)
        {
            // Type is reset along with the search, otherwise ordinary Use points would be queued
            // as Trouble. This second answer is passed on even if it is empty too.
            type = InteractionType.Use;
            answer = GetRequestActivity(_prioritizedActions, interactedObjects, type);
        }
        AddToActiveActions(answer, type);
    }

    public override void DoOnInteract(bool on)
    {
        base.DoOnInteract(on);
        if (_pukeParticle is null) return;
        if (on) _pukeParticle.Play();
        else _pukeParticle.Stop();
    }

    public override void OnInteractionComplete(InteractionType type)
    {
        base.OnInteractionComplete(type);
        // Stops the effect even if no DoOnInteract(false) came first.
        _pukeParticle?.Stop();
    }
}
