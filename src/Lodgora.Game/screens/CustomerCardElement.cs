using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A guest-offer card of the offer phone: tells when the player accepted an offer.</summary>
public partial class CustomerCardElement
{
    private sealed class State { public Action<CustomerSpawnData>? Spawned; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the player accepts a guest offer, after the guests were requested.</summary>
    public static event Action<CustomerSpawnData>? CustomerSpawned { add => S.Spawned += value; remove => S.Spawned -= value; }

    public static void RaiseCustomerSpawned(CustomerSpawnData offer) => S.Spawned?.Invoke(offer);
}
