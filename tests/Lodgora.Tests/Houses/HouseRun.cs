using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Houses;

/// <summary>
/// A started town with one house of the design bought at its pay pad. Guests are admitted as the arrival does; the
/// player walks with the walking keys.
/// </summary>
public sealed class HouseRun
{
    public TownRun Town { get; }
    public HouseController House { get; }
    public GameTestHost Game => Town.Game;
    public PlayerController Player => Town.Player;

    /// <summary>
    /// Starts the town with the house bought: the first house by walking onto its pad (with the start cash), any
    /// other by a save in which its pad is paid, as an earlier run would have left it. A house already bought in the
    /// save is taken as it stands.
    /// </summary>
    public HouseRun(GameTestHost game, string houseId = "N1")
    {
        Town = new TownRun(game);
        House = Find(houseId);
        if (!House.IsInitialized && houseId == "N1")
        {
            Town.WalkOnto(Town.Pad("n_house_1"));
            Assert.True(game.Host.RunUntil(() => House.IsInitialized, 5), "the first house was not bought");
        }
        else if (!House.IsInitialized)
        {
            var pad = PadOf(houseId);
            TownRun.SetRecord(pad, House.Map, AreaUnlockState.Unlocked, 1);
            game.Restart();
            Town = new TownRun(game);
            House = Find(houseId);
            Assert.True(House.IsInitialized, "the house " + houseId + " was not set up by its paid pad");
        }
        game.RunSeconds(1.0);
    }

    private static string PadOf(string houseId)
        => (houseId[0] switch { 'N' => "n", 'S' => "s", _ => "w" }) + "_house_" + houseId[1];

    private HouseController Find(string id)
        => Game.World.FindObjectsOfType<HouseController>(true).First(h => h.HouseID == id);

    public ObjectSlot Slot(HouseObjectType kind, int index = 0) => House.HouseObjectsSlots.Where(s => s.HouseObjectType == kind).ElementAt(index);

    /// <summary>Admits a plain guest as the arrival does and returns it.</summary>
    public AIBase AdmitGuest(string name = "Guest", float stay = 120f, int offer = 100, JobType job = JobType.Standart)
    {
        var data = CustomerSpawnManager.Instance!.GetAIData(job, ObjectType.Customer, House.Map);
        CustomerSpawnManager.Instance.SpawnSingleCustomer(data, out var guest, House.Transform.Position);
        House.AddCustomerToHouse(guest!, data, name, stay, offer, false, false, false, false);
        return guest!;
    }

    /// <summary>Walks through the house's door to <paramref name="target"/> (inside) or back out to the front path.</summary>
    public void WalkInsideTo(Vector3 target)
    {
        var door = DoorPoint;
        Town.WalkTo(door + new Vector3(-Side * 2.5f, 0, 0), 0.3f);
        Town.WalkTo(door + new Vector3(Side * 1.5f, 0, 0), 0.3f);
        Town.WalkTo(target, 0.3f);
    }

    public void WalkOut()
    {
        var door = DoorPoint;
        Town.WalkTo(door + new Vector3(Side * 1.5f, 0, 0), 0.3f);
        Town.WalkTo(door + new Vector3(-Side * 2.5f, 0, 0), 0.3f);
    }

    private float Side => House.HouseObjectsSlots[0].Transform.Position.X > House.DoorController!.Transform.Position.X ? 1f : -1f;

    private Vector3 DoorPoint => TownRun.Flat(House.GetComponentInChildren<DoorController>(true)!.Transform.Position);
}
