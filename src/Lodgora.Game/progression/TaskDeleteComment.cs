/*
 * Adds one step per CommentDeleted event; the event carries no data, so the handler cannot tell
 * one review from another.
 */
using Lodgora.Engine;
namespace Lodgora.Game;

/// <summary>Counts each deleted review.</summary>
public class TaskDeleteComment : Task
{
    public override string IconGlyph => "✎";

    protected override void SubscribeTaskEvents() => VoteCardElement.CommentDeleted += OnEvent;

    protected override void UnsubscribeTaskEvents() => VoteCardElement.CommentDeleted -= OnEvent;

    private void OnEvent() => IncreaseTaskProgress(1);
}
