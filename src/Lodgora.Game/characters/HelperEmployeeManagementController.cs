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

    protected override void OnWalkInDone(AIBase employee)
    {
        if (Alive(employee)) employee.AIMovementController?.SetExternalTarget(Transform);
    }
}
