using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A display figure of a staff building: shown while a worker of its kind is free.</summary>
[Serializable]
public class EmployeeModel
{
    public GameObject? Model;
    public JobType Job;
    public EmployeeUnlockReq UnlockReq;
}
