using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The security building of a zone; it also holds the way back of the guards it sends to troubles.</summary>
public class SecurityEmployeeManagementController : BaseEmployeeManagementController
{
    [SerializeField] private CombinedAction[] _combinedActions = [];

    /// <summary>The building's step chain of that kind (over the pad to the door), none when it has none.</summary>
    public CombinedAction? GetCombinedAction(CombinedActionType type)
    {
        foreach (var chain in _combinedActions)
            if (chain is not null && chain.CombinedActionType == type) return chain;
        return null;
    }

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
