using System.Text.Json.Serialization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One staff hiring record per worker kind, unlock kind and zone: how many are hired (saved) and how many of them
/// are free now (not saved; all are free at start).
/// </summary>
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

    public JobType JobType;
    public int TotalWorkerCount;
    public Map Map;
    public int MaxWorkerCount = 1;
    public EmployeeUnlockReq UnlockReq;

    /// <summary>Hired workers not out at work now.</summary>
    [JsonIgnore] public int AvailableWorkerCount { get; set; }

    public ActiveWorkerData() { }

    public ActiveWorkerData(JobType job, EmployeeUnlockReq unlock, Map map, int total = 0, int max = 1)
    {
        JobType = job;
        UnlockReq = unlock;
        Map = map;
        TotalWorkerCount = total;
        AvailableWorkerCount = total;
        MaxWorkerCount = max;
    }

    public bool HasAvailableWorker() => AvailableWorkerCount > 0;

    /// <summary>One worker goes out to work: the free count drops and comes back when its character leaves.</summary>
    public void ActivateWorker(AIBase employee)
    {
        AvailableWorkerCount--;
        UpdateWorkerCount();
        employee.AiLeft += OnWorkerLeft;
    }

    private void OnWorkerLeft(AIBase employee)
    {
        employee.AiLeft -= OnWorkerLeft;
        if (AvailableWorkerCount < TotalWorkerCount) AvailableWorkerCount++;
        UpdateWorkerCount();
    }

    /// <summary>Hires one more worker while below the capacity.</summary>
    public void AddWorker()
    {
        if (TotalWorkerCount >= MaxWorkerCount) return;
        TotalWorkerCount++;
        AvailableWorkerCount++;
    }

    public void UpdateWorkerCount() => RaiseWorkerCountUpdated(AvailableWorkerCount, JobType, Map, UnlockReq);

    /// <summary>Every hired worker is free (the start of a run).</summary>
    public void SetAvailableWorkerCount()
    {
        AvailableWorkerCount = TotalWorkerCount;
        UpdateWorkerCount();
    }
}
