using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One row of a house's vehicle table: the job and the pooled vehicle that serves it.</summary>
[Serializable] public class VehicleRow { public JobType Key; public ObjectType Value; }

/// <summary>Which pooled vehicle serves which job.</summary>
[Serializable]
public class VehiclePerJob
{
    public List<VehicleRow> Entries = new();

    public bool TryGet(JobType job, out ObjectType kind)
    {
        foreach (var row in Entries)
            if (row is not null && row.Key == job) { kind = row.Value; return true; }
        kind = default;
        return false;
    }
}

/// <summary>
/// A house's (or staff building's) vehicles: which vehicle serves which job, where vehicles appear, stop and drive
/// off to, and whether a taxi is on its way with guests.
/// </summary>
public partial class HouseVehicleManager : Component
{
    [SerializeField] private VehiclePerJob _vehiclePerJob = new();
    [SerializeField] private HouseController? _houseController = default;
    [SerializeField] private Transform? _vehicleEntryPoint = default;
    [SerializeField] private Transform? _vehicleArrivalPoint = default;
    [SerializeField] private Transform? _deliveryTruckDeliverPoint = default;
    [SerializeField] private Transform? _vehicleExitPoint = default;
    [SerializeField] private bool _reverseVehicleRotation = default;

    /// <summary>True from the moment a taxi is called until a guest is admitted.</summary>
    public bool IsVehicleCarriesCustomerToSpawn { get; set; }

    public VehiclePerJob VehiclePerJob => _vehiclePerJob;
    public HouseController? HouseController => _houseController ?? GetComponent<HouseController>();
    public Transform? VehicleArrivalPoint => _vehicleArrivalPoint;
    public Transform? DeliveryTruckDeliverPoint => _deliveryTruckDeliverPoint;

    /// <summary>Whether the table has a vehicle for the job.</summary>
    public bool VehicleExist(JobType job) => _vehiclePerJob.TryGet(job, out _);

    /// <summary>Calls the job's vehicle to the stop; the house keeps its kiosk closed until the guests are in.</summary>
    public VehicleController? CallVehicle(JobType job, Action<VehicleExitHo?, VehicleController> onArrived)
    {
        IsVehicleCarriesCustomerToSpawn = true;
        var vehicle = Spawn(job);
        vehicle?.Enter(_vehicleArrivalPoint, _vehicleExitPoint, onArrived);
        return vehicle;
    }

    /// <summary>Calls the job's vehicle to the stop (a crew car).</summary>
    public VehicleController? CallVehicle(JobType job, Action<VehicleExitHo?> onArrived)
    {
        var vehicle = Spawn(job);
        vehicle?.Enter(_vehicleArrivalPoint, _vehicleExitPoint, onArrived);
        return vehicle;
    }

    /// <summary>Calls the job's vehicle to the truck stop (furniture and staff deliveries).</summary>
    public VehicleController? CallDeliveryTruck(JobType job, Action<VehicleExitHo?, VehicleController> onArrived)
    {
        var vehicle = Spawn(job);
        vehicle?.Enter(_deliveryTruckDeliverPoint ?? _vehicleArrivalPoint, _vehicleExitPoint, onArrived);
        return vehicle;
    }

    public void CustomersArrived() => IsVehicleCarriesCustomerToSpawn = false;

    public void OnReachedHouse() { }

    public void MoveToExit() { }

    private VehicleController? Spawn(JobType job)
    {
        if (!_vehiclePerJob.TryGet(job, out var kind))
        {
            Log.Error($"{Name} has no vehicle for {job}.");
            return null;
        }
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var at = _vehicleEntryPoint?.Position ?? Transform.Position;
        var rotation = _reverseVehicleRotation ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        return pool?.SpawnObject<VehicleController>(kind, at, rotation);
    }
}
