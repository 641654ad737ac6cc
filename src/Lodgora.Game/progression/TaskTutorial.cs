/*
 * Ties a task to one tutorial by its id: the completion event adds a step, while GetProgress works
 * the number out from the saved record and gives 0 or 1.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Completes with its tutorial step; its progress is read from the saved tutorial state.</summary>
public class TaskTutorial : Task
{
    [SerializeField] private string _tutorialID = "";

    public string TutorialID => _tutorialID;

    public override string IconGlyph => "✓";

    protected override void SubscribeTaskEvents() => TutorialManager.TutorialCompleted += OnTutorialCompleted;

    protected override void UnsubscribeTaskEvents() => TutorialManager.TutorialCompleted -= OnTutorialCompleted;

    private void OnTutorialCompleted(string id)
    {
        if (id == _tutorialID) IncreaseTaskProgress(1);
    }

    public override int GetProgress()
    {
        // The first record with this id decides; null entries are skipped, and a missing record
        // reads as no progress.
        var record = PlayerData.TutorialStatusSave.FirstOrDefault(r => r is not null && r.TutorialId == _tutorialID);
        if (record is null)
        {
            Log.Info("No Tutorial SaveData Found");
            return 0;
        }
        return record.IsTutorialCompleted ? 1 : 0;
    }
}
