/*
 * Puts two reviews into the saved list, opens the rank phone with a tap on its button and compares
 * the card texts with the localized comments. One review has a comment number that still exists,
 * the other one that does not, so both the plain lookup and the replacement are seen in one
 * opening. The reviews must be in the list before the tap.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

/// <summary>The review cards of the rank phone, as the player reads them.</summary>
public sealed class VoteCardElementTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PhoneRankPanelComponent Phone => Component.FindObjectOfType<PhoneRankPanelComponent>(true)!;
    private static RankPanelButtonElement RankButton => Component.FindObjectOfType<RankPanelButtonElement>(true)!;

    [Fact]
    public void AReviewWhoseCommentHasNoTextAnyMoreShowsAnotherCommentOfItsKind()
    {
        new TownRun(_game);
        // the older review points at a comment number the texts no longer have
        PlayerData.NewLastTenRank.Add(new NewCommentData(ObjectType.Customer, 2, new CommentData(CommentType.Low, 9), "Old Guest"));
        PlayerData.NewLastTenRank.Add(new NewCommentData(ObjectType.Customer, 5, new CommentData(CommentType.High, 3), "New Guest"));
        PlayerData.TotalVoteCount = 2;
        // 7 is the sum of the 2 and the 5 given to the two reviews, which keeps the totals in step
        // with the list.
        PlayerData.RealRankScore = 7;

        _game.Host.Tap(RankButton.GameObject);
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        _game.RunSeconds(0.6);
        // The newest review comes first: the one added last is card 0, the older one card 1.
        Assert.Equal(Localization.Get("CustomerComments/High 3"), Phone.VoteCards[0].Comment.Text);
        var lowComments = Enumerable.Range(1, 6).Select(i => Localization.Get("CustomerComments/Low " + i)).ToList();
        // Number 9 lies outside Low 1 to 6, and any of these six may stand in, so the test asks
        // for membership and not for one text.
        Assert.Contains(Phone.VoteCards[1].Comment.Text, lowComments);
    }
}
