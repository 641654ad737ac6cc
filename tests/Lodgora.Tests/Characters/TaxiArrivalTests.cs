/*
 * Follows one accepted phone offer from the taxi's appearance to its departure. The stages are
 * checked in order, since each wait relies on the one before: the taxi drives, it stops, the guest
 * steps out, the taxi leaves. The house's flags are read along the way to show when it counts a
 * guest as still on the road.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Characters;

public sealed class TaxiArrivalTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_accepted_offer_brings_a_taxi_up_the_avenue_the_guest_steps_out_onto_the_sidewalk_and_the_taxi_drives_off()
    {
        var run = new HouseRun(_game);
        var house = run.House;
        var phone = _game.World.FindObjectOfType<PhonePanelComponent>(true)!;
        var pool = ObjectPoolManager.Instance!;
        run.House.SpawnCustomers(run.Player);
        _game.RunSeconds(0.5);
        phone.Accept(0);

        // Single also proves that one accepted offer puts just one taxi on the road; pooled ones
        // at rest are inactive and filtered out.
        var taxi = pool.ObjectsOf(ObjectType.Taxi).Select(o => o.GetComponent<VehicleController>()!).Single(v => v.GameObject.ActiveSelf);
        var start = taxi.Transform.Position;
        Assert.InRange(start.X, 1.4f, 1.6f);
        Assert.True(start.Z < -50f, "the taxi should come out of the south tunnel, not " + start);
        // While the guest is on the way, the house marks the ride as pending and keeps its
        // customer trigger off.
        Assert.True(house.HouseVehicleManager!.IsVehicleCarriesCustomerToSpawn);
        Assert.False(house.CustomerTrigger!.HouseCustomerTriggerActive);

        _game.RunSeconds(2.0);
        Assert.Empty(house.InitializedCustomers);
        Assert.True(taxi.Transform.Position.Z > start.Z + 5f, "the taxi does not drive");
        Assert.True(taxi.Velocity > 0f);

        Assert.True(_game.Host.RunUntil(() => !taxi.IsDrivingIn, 10), "the taxi never reached its stop");
        var stop = house.HouseVehicleManager.VehicleArrivalPoint!.Position;
        Assert.True(Vector3.Distance(stop, taxi.Transform.Position) < 0.05f);
        Assert.Equal(0f, taxi.Velocity);

        Assert.True(_game.Host.RunUntil(() => house.InitializedCustomers.Count == 1, 2), "nobody stepped out");
        var guest = house.InitializedCustomers[0];
        // The pending mark is cleared once the guest is out, before the taxi has gone.
        Assert.False(house.HouseVehicleManager.IsVehicleCarriesCustomerToSpawn);
        Assert.InRange(guest.Transform.Position.X, 3f, 5f);

        Assert.True(_game.Host.RunUntil(() => !taxi.GameObject.ActiveSelf, 6), "the taxi stayed");
        Assert.True(guest.GameObject.ActiveSelf);
        Assert.Empty(_game.Errors);
    }
}
