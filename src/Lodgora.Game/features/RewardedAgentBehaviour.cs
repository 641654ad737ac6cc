using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The rewarded agent: tells when it placed a guest offer at a kiosk by itself.</summary>
public partial class RewardedAgentBehaviour
{
    private sealed class State { public Action<HouseController, CustomerSpawnData>? Called; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the agent reaches a free kiosk and places a guest offer there.</summary>
    public static event Action<HouseController, CustomerSpawnData>? AgentCalledCustomer { add => S.Called += value; remove => S.Called -= value; }

    public static void RaiseAgentCalledCustomer(HouseController house, CustomerSpawnData offer) => S.Called?.Invoke(house, offer);
}
