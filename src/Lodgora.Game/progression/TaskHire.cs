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

    /// <summary>The saved count less the baseline, never below 0.</summary>
    public override int GetProgress() => Math.Max(0, base.GetProgress() - _previousWorkerCount);
}
