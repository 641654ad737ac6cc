using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One staff hiring record per worker kind, unlock kind and zone.</summary>
[Serializable]
public partial class ActiveWorkerData
{
    private sealed class State { public Action<int, JobType, Map, EmployeeUnlockReq>? Updated; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when a worker count changes (count, job, zone, unlock kind).</summary>
    public static event Action<int, JobType, Map, EmployeeUnlockReq>? WorkerCountUpdated
    {
        add => S.Updated += value;
        remove => S.Updated -= value;
    }

    /// <summary>Announces a changed worker count.</summary>
    public static void RaiseWorkerCountUpdated(int count, JobType job, Map map, EmployeeUnlockReq unlock) => S.Updated?.Invoke(count, job, map, unlock);
}
