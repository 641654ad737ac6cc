/*
 * Opens the zone's staff popup through EmployeeSpawnManager and supplies the truck-specific steps
 * of delivering a worker, from calling the vehicle to clearing the worker's movement target after
 * the walk-in.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The cleaner and technician building of a zone.</summary>
public class HelperEmployeeManagementController : BaseEmployeeManagementController
{
    public override void OpenEmployeePopup()
    {
        var manager = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (manager is null) return;
        IsActiveEmployeePopup = true;
        manager.OpenHelperEmployeePopup(_map, IsReqAreaUnlocked());
    }

    /// <summary>
    /// False means no truck was spawned, for example because the vehicle table lacks the job;
    /// arrived is then never called.
    /// </summary>
    protected override bool CallVehicle(HouseVehicleManager vehicles, JobType job, Action<VehicleController?> arrived)
        => vehicles.CallDeliveryTruck(job, (_, vehicle) => arrived(vehicle)) is not null;

    /// <summary>The truck that brings a worker takes no furniture on the way.</summary>
    protected override void OnVehicleArrived(VehicleController vehicle) => (vehicle as DeliveryTruckBehaviour)?.SetAvailability(false);

    protected override void OnWalkInDone(AIBase employee)
    {
        if (Alive(employee) && employee.AIMovementController?.Setter is { } setter) setter.Target = null;
    }
}
