using Lodgora.Engine;
using System.Globalization;

namespace Lodgora.Game;

/// <summary>Counts each guest vote that reaches the lowest vote that counts.</summary>
public class TaskGetPoints : Task
{
    [SerializeField] private int _targetVote = 4;

    public override string IconGlyph => "☆";

    protected override void SubscribeTaskEvents() => AIVoteController.VoteSent += OnVoteSent;

    protected override void UnsubscribeTaskEvents() => AIVoteController.VoteSent -= OnVoteSent;

    private void OnVoteSent(int points)
    {
        if (points >= _targetVote) IncreaseTaskProgress(1);
    }

    /// <summary>The text with both numbers: the vote ("X") and the count ("Y").</summary>
    public override string GetLocalizedMessage()
    {
        SetParameter("X", _targetVote.ToString(CultureInfo.InvariantCulture) + CheckWhiteSpace("{[X]}"));
        SetParameter("Y", _taskData.TargetProgress.ToString(CultureInfo.InvariantCulture) + CheckWhiteSpace("{[Y]}"));
        return _taskData.LocalizedMessage;
    }
}
