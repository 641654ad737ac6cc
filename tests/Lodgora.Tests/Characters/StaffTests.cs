/*
 * Plays the staff system through a running game: buying workers at a staff building, their
 * delivery by vehicle, the popup opened by the pad, and a cleaner's trip to a dirty house. A test
 * first builds a town or house run on the shared host. It then acts through the player or
 * EmployeeSpawnManager, and lets the host run until a condition holds or a limit passes. Results
 * are read from three places that must agree: the worker records, the static events and the
 * objects in the world. Handlers are attached before the action, so an empty event list means
 * nothing was raised yet.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class StaffTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every case
    /// gets its own host, and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept, so no reference is carried across a Restart.
    /// </summary>
    private static EmployeeSpawnManager Staff => EmployeeSpawnManager.Instance!;

    private static AIData Kind(JobType job, EmployeeUnlockReq unlock) => Staff.EmployeeData.First(d => d.JobType == job && d.UnlockReq == unlock);

    /// <summary>
    /// Single makes this a check as well: it throws if the triple of job, unlock and map has no
    /// record or more than one.
    /// </summary>
    private static ActiveWorkerData Record(JobType job, EmployeeUnlockReq unlock, Map map)
        => Staff.ActiveWorkerData.Single(r => r.JobType == job && r.UnlockReq == unlock && r.Map == map);

    private HelperEmployeeManagementController Helper(Map map)
        => _game.World.FindObjectsOfType<HelperEmployeeManagementController>(true).Single(b => b.Map == map);

    /// <summary>A town whose two Normal staff buildings were bought in an earlier run, with the tutorial up to them done.</summary>
    private TownRun TownWithStaffBuildings()
    {
        // This first run is built for its effects only. The records and finished steps are written
        // on top of it, Restart begins a run from them, and the TownRun handed back belongs to
        // that later run. Anything written after the Restart would miss the load.
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Unlocked, 400);
        TownRun.SetRecord("n_security", Map.Normal, AreaUnlockState.Unlocked, 600);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
            "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture", "T12_RankUp",
            "T13_HireHelp", "T16_BuildSecurity");
        _game.Restart();
        return new TownRun(_game);
    }

    /// <summary>
    /// Picks the figure shown for the worker paid with money. A building can list several models
    /// for a job, so both job and unlock are needed for Single to hold.
    /// </summary>
    private static GameObject Figure(BaseEmployeeManagementController building, JobType job)
        => building.EmployeeModels.Single(m => m.Job == job && m.UnlockReq == EmployeeUnlockReq.Money).Model!;

    [Fact]
    public void Every_kind_gets_one_empty_record_per_zone()
    {
        new TownRun(_game);
        // 11 kinds in 4 zones give 44 records. Each starts with no workers in total, none
        // available and a maximum of 1.
        Assert.Equal(11 * 4, Staff.ActiveWorkerData.Count);
        Assert.All(Staff.ActiveWorkerData, r => Assert.Equal((0, 0, 1), (r.TotalWorkerCount, r.AvailableWorkerCount, r.MaxWorkerCount)));
        Assert.False(Staff.HasEmployeeOfType(JobType.Cleaner, Map.Normal));
        // With no worker available, spawning has to report false and leave the out value null, not
        // throw.
        Assert.False(Staff.SpawnSingleEmployee(JobType.Cleaner, Map.Normal, out var none, out _, null));
        Assert.Null(none);
    }

    [Fact]
    public void Standing_on_the_staff_pad_fills_it_and_asks_for_the_staff_popup()
    {
        var town = TownWithStaffBuildings();
        var building = Helper(Map.Normal);
        Assert.True(building.GameObject.ActiveInHierarchy);
        // Counts requests instead of setting a flag, so a popup asked for again on later frames
        // would show up as more than 1.
        int asked = 0;
        Nav.Popup!.IncomingPopupScreen += () => asked++;
        town.WalkTo(building.Transform.Position);
        Assert.True(_game.Host.RunUntil(() => building.IsActiveEmployeePopup, 2), "the pad did not fill");
        // The fill drops back to zero as the popup is asked for. Taken with the wait above, this
        // tells a completed pad from one that never started.
        Assert.Equal(0f, building.Fill);
        Assert.Equal(1, asked);

        // while the popup is up the player stands still; the other building ignores the popup
        var security = Staff.GetEmployeeManagementController(JobType.Security, Map.Normal)!;
        EmployeePopup.RaiseEmployeePopupSwitched(true);
        Assert.True(town.Player.PlayerMovementController!.IsStopped);
        Assert.Equal(StateType.Idle, town.Player.CurrentState);
        Assert.False(security.IsActiveEmployeePopup);
        EmployeePopup.RaiseEmployeePopupSwitched(false);
        Assert.False(town.Player.PlayerMovementController.IsStopped);
        Assert.False(building.IsActiveEmployeePopup);
    }

    [Theory]
    [InlineData(JobType.Cleaner, ObjectType.DeliveryTruck)]
    [InlineData(JobType.Repairman, ObjectType.DeliveryTruck)]
    [InlineData(JobType.Security, ObjectType.PoliceVehicle)]
    public void A_hire_rides_in_on_its_buildings_vehicle_and_is_announced_after_the_walk_in(JobType job, ObjectType vehicleKind)
    {
        TownWithStaffBuildings();
        var building = Staff.GetEmployeeManagementController(job, Map.Normal)!;
        var figure = Figure(building, job);
        Assert.False(figure.ActiveSelf);

        var events = new List<string>();
        ActiveWorkerData.WorkerCountUpdated += (n, j, map, unlock) => events.Add($"count {n} {j} {map} {unlock}");
        EmployeeSpawnManager.EmployeeHired += (j, map) => events.Add($"hired {j} {map}");
        // The purchase takes effect in two stages. Within two steps the total is 1 and the hire is
        // in the save data, while the building is busy and no event has come. The events wait for
        // the worker to arrive, so listeners must not be used to learn of the purchase itself.
        Staff.BuyEmployee(Kind(job, EmployeeUnlockReq.Money), Map.Normal);
        _game.Step(2);
        var record = Record(job, EmployeeUnlockReq.Money, Map.Normal);
        Assert.Equal(1, record.TotalWorkerCount);
        Assert.Empty(events);
        Assert.True(building.IsBusy);
        Assert.Contains(PlayerData.EmployeeSaveData, s => s.MapID == "lodgora_town"
            && s.ActiveWorkerData.Any(r => r.JobType == job && r.UnlockReq == EmployeeUnlockReq.Money && r.TotalWorkerCount == 1));

        // the worker rides in, jumps off at the kerb and walks to the door
        Assert.True(_game.Host.RunUntil(() => _game.World.FindObjectsOfType<VehicleController>()
            .Any(v => v.IsDrivingIn && v.GameObject.Name.StartsWith(vehicleKind.ToString(), StringComparison.Ordinal)), 2), "no " + vehicleKind + " came");
        Assert.True(_game.Host.RunUntil(() => !building.IsBusy, 20));
        Assert.Empty(events);
        // The building is released before the announcement, hence a second, short wait. The count
        // event must come ahead of the hired event, and its number is that of the free workers,
        // here 1.
        Assert.True(_game.Host.RunUntil(() => events.Count == 2, 2));
        Assert.Equal([$"count 1 {job} Normal Money", $"hired {job} Normal"], events);
        Assert.True(figure.ActiveSelf);

        // the hire is kept: the next run starts with the worker free and its figure at the wall
        _game.Restart();
        new TownRun(_game);
        Assert.Equal((1, 1), (Record(job, EmployeeUnlockReq.Money, Map.Normal).TotalWorkerCount, Record(job, EmployeeUnlockReq.Money, Map.Normal).AvailableWorkerCount));
        Assert.True(Figure(Staff.GetEmployeeManagementController(job, Map.Normal)!, job).ActiveSelf);
    }

    [Fact]
    public void A_player_who_steps_onto_the_pad_while_a_hire_is_delivered_gets_the_popup_once_the_truck_is_done()
    {
        var town = TownWithStaffBuildings();
        var building = Helper(Map.Normal);
        // Stops the player 4 units short of the pad, so that the delivery starts with nobody on
        // it.
        town.WalkTo(building.Transform.Position + new Vector3(0, 0, -4f), 0.3f);
        Staff.BuyEmployee(Kind(JobType.Cleaner, EmployeeUnlockReq.Money), Map.Normal);
        _game.Step(2);
        Assert.True(building.IsBusy);

        // onto the pad while the truck is on its way: nothing fills while the worker is being delivered
        town.WalkTo(building.Transform.Position, 0.3f);
        _game.RunSeconds(1.5);
        // Guards the test itself: if the delivery had already ended, the zero fill checked next
        // would prove nothing about a busy building.
        Assert.True(building.IsBusy, "the delivery was over before the player stood on the pad");
        Assert.Equal(0f, building.Fill);
        Assert.False(building.IsActiveEmployeePopup);
        Assert.True(_game.Host.RunUntil(() => _game.World.FindObjectsOfType<DeliveryTruckBehaviour>().Any(t => t.GameObject.ActiveSelf && !t.IsDrivingIn), 20),
            "the truck never stopped");
        Assert.Equal(0f, building.Fill);
        // The player does not move from here on. The pad has to start filling for someone already
        // standing on it, without a fresh step onto it.
        Assert.True(_game.Host.RunUntil(() => !building.IsBusy, 3));
        Assert.True(_game.Host.RunUntil(() => building.IsActiveEmployeePopup, 2), "the pad stayed dead under the player");
    }

    [Fact]
    public void A_hired_cleaner_goes_to_the_dirty_empty_house_cleans_it_and_comes_back_free()
    {
        var run = new HouseRun(_game);
        var toilet = run.Slot(HouseObjectType.Toilet).ActiveObject!;
        Assert.Equal(ObjectState.Dirty, toilet.InteractionPoints[0].ObjectState);
        var counts = new List<int>();
        // The event is static and reports every job and zone, so the handler keeps only the
        // numbers for cleaners in the Normal zone.
        ActiveWorkerData.WorkerCountUpdated += (n, job, map, _) => { if (job == JobType.Cleaner && map == Map.Normal) counts.Add(n); };
        var building = Helper(Map.Normal);
        // Name, parent and position of building and door are noted before the hire, to be compared
        // after the worker has walked in.
        var (buildingName, buildingParent, buildingAt) = (building.GameObject.Name, building.Transform.Parent, building.Transform.Position);
        var door = building.EmployeeDestination!;
        var (doorParent, doorAt) = (door.Parent, door.Position);

        Staff.BuyEmployee(Kind(JobType.Cleaner, EmployeeUnlockReq.Money), Map.Normal);
        Assert.True(_game.Host.RunUntil(() => counts.Count >= 2, 10), "the cleaner was not handed out: " + string.Join(",", counts));
        // The count is 1 when the delivered cleaner becomes free and 0 when he is handed out to
        // the dirty toilet. Take(2) leaves room for later changes.
        Assert.Equal([1, 0], counts.Take(2));
        var record = Record(JobType.Cleaner, EmployeeUnlockReq.Money, Map.Normal);
        Assert.Equal(0, record.AvailableWorkerCount);
        var cleaner = _game.World.FindObjectsOfType<CleanerAIController>().Single(c => c.InStay);
        Assert.Equal(UpgradeManager.Instance!.GetUpgrade("CleanerMoveSpeedUpgrade")!.Stat, cleaner.AIMovementController!.MovementSpeed, 2);

        Assert.True(_game.Host.RunUntil(() => toilet.InteractionPoints[0].ObjectState == ObjectState.Clean, 120), "the toilet was not cleaned");
        // the worker's walk-in at its building left the building and its door where they stand
        Assert.Equal((buildingName, buildingParent, buildingAt), (building.GameObject.Name, building.Transform.Parent, building.Transform.Position));
        Assert.Equal((doorParent, doorAt), (door.Parent, door.Position));
        // and it looks clean
        Assert.True(_game.Host.RunUntil(() => ((BlendShapeHo)toilet).BlendShapeWeight == 0f, 1), "the toilet still looks soiled");
        Assert.True(_game.Host.RunUntil(() => !cleaner.InStay, 120), "the cleaner did not leave");
        Assert.Equal(1, record.AvailableWorkerCount);
        // The last count reported agrees with the record: the cleaner who went out is free again,
        // so the sequence that began 1, 0 ends in 1.
        Assert.Equal(1, counts[^1]);
    }
}
