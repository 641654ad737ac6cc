/*
 * Checks how guest reviews are stored, chosen and drawn, and how a score becomes vote points.
 * xUnit builds a new instance per test, so each test gets its own GameTestHost, which Dispose
 * closes. The conversion test fills PlayerData, restarts the host and starts a new TownRun,
 * because the old list is converted on the way through that start. The Hebrew test instead uses a
 * HouseRun, since it needs a real guest who stays, pays and shows a bubble.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class CommentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Old_text_reviews_are_converted_once_the_old_list_is_cleared_and_the_newest_ten_are_kept()
    {
        _ = new TownRun(_game);
        // Nine new reviews plus three old ones make twelve, two over the limit of ten. The
        // converted ones go behind the new ones and the front is cut, so New0 and New1 drop out.
        for (int i = 0; i < 9; i++) PlayerData.NewLastTenRank.Add(new NewCommentData(ObjectType.Customer, 4, new CommentData(CommentType.High, 1), "New" + i));
        for (int i = 0; i < 3; i++) PlayerData.LastTenRank.Add(new CommitData(ObjectType.CustomerFemale, 2, "old text " + i, "Old" + i));

        _game.Restart();
        _ = new TownRun(_game);
        Assert.Empty(PlayerData.LastTenRank);
        var names = PlayerData.NewLastTenRank.Select(r => r.CustomerName).ToList();
        Assert.Equal(new[] { "New2", "New3", "New4", "New5", "New6", "New7", "New8", "Old0", "Old1", "Old2" }, names);

        // A second start must change nothing: the old list is empty by now, so no review is
        // converted twice.
        _game.Restart();
        _ = new TownRun(_game);
        Assert.Equal(names, PlayerData.NewLastTenRank.Select(r => r.CustomerName));
    }

    [Theory]
    [InlineData(5, false, CommentType.High)]
    [InlineData(4, false, CommentType.High)]
    [InlineData(3, false, CommentType.Mid)]
    [InlineData(2, false, CommentType.Low)]
    [InlineData(5, true, CommentType.Troll)]
    public void Comments_are_drawn_from_the_kind_of_the_points(int points, bool troll, CommentType kind)
    {
        _ = new TownRun(_game);
        var data = CommentManager.Instance!.GetRandomCommentData(points, troll);
        Assert.Equal(kind, data.CommentType);
        // Comment numbers count from 1, and the last valid one equals CommentCount.
        Assert.InRange(data.CommentNumber, 1, CommentManager.Instance.GetListByType(kind).CommentCount);
        Assert.NotEqual("", CommentManager.Instance.GetCommentWithCommentData(data));
    }

    /// <summary>
    /// The scores sit on both sides of each step: 46 gives 5 but 45 gives 4, so a band starts at
    /// 46, 26, 11 and 6.
    /// </summary>
    [Theory]
    [InlineData(99, 5)]
    [InlineData(46, 5)]
    [InlineData(45, 4)]
    [InlineData(26, 4)]
    [InlineData(25, 3)]
    [InlineData(11, 3)]
    [InlineData(10, 2)]
    [InlineData(6, 2)]
    [InlineData(5, 1)]
    [InlineData(0, 1)]
    public void Vote_points_follow_the_score(int score, int points) => Assert.Equal(points, AIVoteController.PointsOfScore(score));

    [Fact]
    public void In_Hebrew_the_comment_over_a_paying_guest_is_drawn_in_reading_order_from_the_right()
    {
        var run = new HouseRun(_game);
        Localization.SetLanguage("he");
        var guest = run.AdmitGuest("Dana", stay: 2f, offer: 100);
        var bubble = guest.VoteController!.Bubble!;
        Assert.True(_game.Host.RunUntil(() => bubble.IsShown, 90), "the guest never showed its vote");
        var comment = bubble.GetComponentsInChildren<WorldText>(true).Single(t => t.Text == bubble.CommentText);
        Assert.True(RightToLeftText.Has(comment.Text));
        // drawn glyph by glyph from the left, a Hebrew line must come out mirrored, not in the order it is stored
        Assert.NotEqual(comment.Text, comment.Label);
        Assert.Equal(RightToLeftText.VisualOrder(comment.Text, true), comment.Label);
    }
}
