using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each trouble character of the job that the player handles.</summary>
public class TaskInteractAI : Task
{
    [SerializeField] private JobType _targetJob = default;
    public override string IconGlyph => "✋";

    protected override void SubscribeTaskEvents() => PlayerController.InteractedWithAI += OnEvent;

    protected override void UnsubscribeTaskEvents() => PlayerController.InteractedWithAI -= OnEvent;

    private void OnEvent(AIBase character) { if (character.JobType == _targetJob) IncreaseTaskProgress(1); }
}
