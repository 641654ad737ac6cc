using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The security building of a zone.</summary>
public class SecurityEmployeeManagementController : BaseEmployeeManagementController
{
    public override void OpenEmployeePopup()
    {
        var manager = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (manager is null) return;
        IsActiveEmployeePopup = true;
        manager.OpenSecurityEmployeePopup(_map, IsReqAreaUnlocked());
    }

    protected override bool CallVehicle(HouseVehicleManager vehicles, JobType job, Action<VehicleController?> arrived)
    {
        VehicleController? called = null;
        called = vehicles.CallVehicle(job, _ => arrived(called));
        return called is not null;
    }
}
