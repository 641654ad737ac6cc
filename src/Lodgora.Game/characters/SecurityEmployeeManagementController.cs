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
}
