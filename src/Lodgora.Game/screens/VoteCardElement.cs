using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A review card of the reviews phone: tells when the player deleted a review.</summary>
public partial class VoteCardElement
{
    private sealed class State { public Action? Deleted; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised when the player deletes a review, after the vote was taken off the rank score.</summary>
    public static event Action? CommentDeleted { add => S.Deleted += value; remove => S.Deleted -= value; }

    public static void RaiseCommentDeleted() => S.Deleted?.Invoke();
}
