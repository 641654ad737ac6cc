using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Houses;

/// <summary>
/// A started town with one house of the design set up as its pay pad does when it is bought (<c>Init</c> with the
/// house's level). Guests are admitted as the arrival does; the player walks with the walking keys.
/// </summary>
public sealed class HouseRun
{
    public TownRun Town { get; }
    public HouseController House { get; }
    public GameTestHost Game => Town.Game;
    public PlayerController Player => Town.Player;

    public HouseRun(GameTestHost game, string houseId = "N1", int level = 1)
    {
        Town = new TownRun(game);
        House = FindOrPlace(houseId);
        // a bought house stands (the level keeps unbought houses hidden)
        House.GameObject.SetActive(true);
        House.Init(level);
        game.RunSeconds(1.0);
    }

    private HouseController FindOrPlace(string id)
    {
        var existing = Town.Level.Houses.FirstOrDefault(h => h.HouseID == id)
                       ?? Game.World.FindObjectsOfType<HouseController>(true).FirstOrDefault(h => h.HouseID == id);
        if (existing is not null) return existing;
        var template = Resources.LoadOrThrow<GameObject>("Houses/" + id);
        var zone = Game.World.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.Name == "Zone_Normal") ?? Town.Level.Transform;
        var go = EngineObject.Instantiate(template, zone);
        return go.GetComponent<HouseController>()!;
    }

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
