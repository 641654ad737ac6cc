using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A guest: counts the guests in town and tells when one arrives and when one asks for its bill.</summary>
public partial class CustomerBase : AIBase
{
    private sealed class Counter { public int Active; public Action? Initialized; public Action<AIBase>? Left; }
    private static Counter C => World.Current.Services.Get<Counter>();

    /// <summary>Guests initialised minus pay-chain requests (a guest sent away twice counts twice).</summary>
    public static int ActiveCustomerCount { get => C.Active; set => C.Active = value; }
    public static event Action? CustomerInitialized { add => C.Initialized += value; remove => C.Initialized -= value; }
    public static event Action<AIBase>? CustomerLeft { add => C.Left += value; remove => C.Left -= value; }

    public override void Initialize(int offer, Map map, bool isCalledByAgent, List<HouseObjectType>? prioritizedActions,
        List<HouseObjectType>? troubleActions, AIInteractionPool? interactionTypes, JobType jobType, string objectName,
        ObjectType objectType, float duration, bool isLoadedFromSave, bool isVoted, bool isGroupedCustomer)
    {
        base.Initialize(offer, map, isCalledByAgent, prioritizedActions, troubleActions, interactionTypes, jobType, objectName,
            objectType, duration, isLoadedFromSave, isVoted, isGroupedCustomer);
        ActiveCustomerCount++;
        C.Initialized?.Invoke();
    }

    public override void PayAndLeave(List<HouseObjectType> interactedObjects)
    {
        base.PayAndLeave(interactedObjects);
        ActiveCustomerCount--;
        C.Left?.Invoke(this);
    }
}
