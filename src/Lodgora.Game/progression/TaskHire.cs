using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts hires of a staff job.</summary>
public class TaskHire : Task
{
    [SerializeField] private JobType _targetJob = JobType.Cleaner;
    [SerializeField] private int _previousWorkerCount = default;

    public override string IconGlyph => "☻";

    protected override void SubscribeTaskEvents() => EmployeeSpawnManager.EmployeeHired += OnHired;

    protected override void UnsubscribeTaskEvents() => EmployeeSpawnManager.EmployeeHired -= OnHired;

    private void OnHired(JobType job, Map map)
    {
        if (job == _targetJob) IncreaseTaskProgress(1);
    }

    /// <summary>
    /// The job's staff records holding exactly one worker, less the baseline (never below 0): hires made before the
    /// task existed count, and a restart reads the same number again.
    /// </summary>
    public override int GetProgress()
    {
        var staff = EmployeeSpawnManager.HasInstance ? EmployeeSpawnManager.Instance : null;
        if (staff is null) return 0;
        int count = 0;
        var records = staff.ActiveWorkerData;
        for (int i = 0; i < records.Count; i++)
            if (records[i] is { } r && r.JobType == _targetJob && r.TotalWorkerCount == 1) count++;
        return Math.Max(0, count - _previousWorkerCount);
    }
}
