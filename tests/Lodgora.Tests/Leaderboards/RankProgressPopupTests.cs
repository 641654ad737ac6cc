/*
 * Plays the rank climb popup on a made-up board and checks the list before, during and after the
 * animation. Board describes the final order plus the previous rank, Show registers it and waits
 * until the climb is running, and the tests then follow the element through swelling, travel and
 * arrival. The game must be started first, because the popup is registered with Nav.Popup. Zone
 * rows are null entries in the list, so ranks and list indexes drift apart below them.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The climb shown after a gain that moved the player up the League board.</summary>
public sealed class RankProgressPopupTests : IDisposable
{
    private readonly LeagueGame _league = new();

    public void Dispose() => _league.Dispose();

    // 50 rows, the player already at the new place, ranks 1..50
    private static LeaderboardParams Board(int newRank, int previousRank) => new()
    {
        Mode = (int)LeaderboardMode.League,
        State = LeaderboardState.Live,
        RankingState = RankingState.Updated,
        LeagueLevel = 2,
        PromotionRank = 10,
        RelegationRank = 40,
        PlayerIndex = newRank - 1,
        PlayerPreviousRank = previousRank,
        ExpireDateTime = VorGm.ServerTimeNow.AddHours(5),
        LeaderboardEntryData = Enumerable.Range(0, 50).Select(i => (LeaderboardEntryModel)new LeaderboardEntryModelTavo
        {
            PlayerId = i == newRank - 1 ? VorGm.PlayerId : 1000 + i,
            PlayerName = i == newRank - 1 ? "Me" : "Rival" + i,
            PlayerRank = (uint)(i + 1),
            PlayerScore = 9000 - i * 10,
        }).ToList(),
    };

    /// <summary>
    /// Returns while the climb is still running, so callers can look at the old order and the
    /// frozen state before they are gone.
    /// </summary>
    private LeaderboardProgressElement Show(LeaderboardParams board)
    {
        Nav.Popup!.Register(new LeaderboardProgressPopupParams(board));
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is LeaderboardProgressPopupTavo { Element.Animating: true }, 5), "the climb did not start");
        return ((LeaderboardProgressPopupTavo)Nav.Popup.ActivePopupView!).Element!;
    }

    private static string[] Names(LeaderboardProgressElement e, int from, int count)
        => e.LeaderboardData.Skip(from).Take(count).Select(r => r is null ? "zone" : r.PlayerName + "#" + r.PlayerRank).ToArray();

    private static float RowY(LeaderboardProgressElement e, int index) => e.Scroller!.GetCellAtIndex<LeaderboardCellElementBase>(index)!.Rect.AnchoredPosition.Y;

    /// <summary>
    /// An entry index is the rank minus one plus the zone rows above it: rank 12 gives 11 + 1 = 12,
    /// rank 45 gives 44 + 2 = 46, and ranks 9 and 5 have none above, giving 8 and 4.
    /// </summary>
    [Theory]
    [InlineData(12, 9, false, 12, 8)]
    [InlineData(45, 5, true, 46, 4)]
    public void The_own_row_climbs_across_the_promotion_row_and_the_list_ends_in_the_new_order(int from, int to, bool entersFromOutside, int oldEntry, int newEntry)
    {
        _league.Start();
        var element = Show(Board(to, from));
        // the old order: the player at the previous rank, the zone rows at 10 and 41 (after the 40 rows above)
        Assert.Equal("Me#" + from, Names(element, oldEntry, 1)[0]);
        Assert.Equal(["zone"], Names(element, 10, 1));
        Assert.Equal(from, element.ShownRank);
        Assert.Equal(oldEntry, element.PlayerPreviousIndex);
        Assert.Equal(newEntry, element.PlayerNewIndex);

        // The distance between the tops of two neighbouring rows.
        float step = LeaderboardScreensBuilder.RowHeight + element.Scroller!.Spacing;
        // the rows on screen between the new and the old place
        var before = Enumerable.Range(newEntry, oldEntry - newEntry).Where(i => element.Scroller.GetCellAtIndex<LeaderboardPlayerCellElement>(i) is not null)
            .ToDictionary(i => i, i => RowY(element, i));
        // ToDictionary has already read the positions, so they stay those from before the move.
        // The new place must be on screen, or there would be no row there to give way.
        Assert.Contains(newEntry, before.Keys);
        Assert.True(_league.Host.RunUntil(() => element.MovingRow is { LocalScale.X: > 1.01f }, 3), "the row never swelled");
        // From rank 45 the old place lies outside the visible part, so a dummy row stands in for
        // the player's own; from rank 12 it does not.
        Assert.Equal(entersFromOutside, element.UsesDummyRow);
        // frozen: the rows on screen are out of the list's layout and the list neither scrolls nor lays out
        var frozen = element.Scroller.CellsIgnoringLayout;
        // Both ends of the visible range count, hence the plus one.
        Assert.Equal(element.Scroller.Scroller!.EndDataIndex - element.Scroller.Scroller.StartDataIndex + 1, frozen.Count);
        Assert.All(frozen, c => Assert.True(c.LayoutElement.IgnoreLayout));
        Assert.False(element.Scroller.Scroller.Enabled);
        Assert.False(element.Scroller.Scroller.Scroller!.Enabled);
        // The positions below have to be read between arrival and the end of the animation, while
        // each index still means the row it meant before the climb.
        Assert.True(_league.Host.RunUntil(() => element.ShownRank == to, 4), "the row never arrived");
        // the rows it passed gave way by one row; the one next to the zone row jumped over it
        foreach (var (index, y) in before)
            Assert.Equal(y - (index == 9 || index == 39 ? 2 : 1) * step, RowY(element, index), 1f);
        // Index 9 is followed by the zone row at 10, so its row moves to 11, two steps down. Only
        // the short climb has that row on screen.
        Assert.Equal(entersFromOutside, !before.ContainsKey(9));

        Assert.True(_league.Host.RunUntil(() => !element.Animating, 3));
        Assert.Equal("Me#" + to, Names(element, newEntry, 1)[0]);
        Assert.Equal(["Rival9#10", "zone", "Rival10#11"], Names(element, 9, 3));
        // OfType leaves out the null zone rows, so the 50 players must carry ranks 1 to 50 without
        // a gap or a repeat.
        Assert.Equal(Enumerable.Range(1, 50).Select(r => (uint)r), element.LeaderboardData.OfType<LeaderboardEntryModel>().Select(r => r.PlayerRank));
        Assert.True(element.Scroller.ListIsEnabled);
        Assert.Empty(element.Scroller.CellsIgnoringLayout);
        Assert.All(element.Scroller.Scroller.ActiveCellViews.OfType<LeaderboardCellElementBase>(), c => Assert.False(c.LayoutElement.IgnoreLayout));
        Assert.True(element.Scroller.Scroller.Enabled);
        // The lower zone row is back at index 40, between ranks 39 and 40.
        Assert.Null(element.Scroller.Data[40]);
        // the popup closes itself shortly after
        Assert.True(_league.Host.RunUntil(() => Nav.Popup!.ActivePopupView is null, 3));
    }

    [Fact]
    public void Closing_during_the_swell_stops_everything_and_the_next_climb_plays_normally()
    {
        _league.Start();
        var element = Show(Board(9, 12));
        Assert.True(_league.Host.RunUntil(() => element.MovingRow is { LocalScale.X: > 1.01f }, 3));
        // Kept from before the close, so the row's scale can still be checked once the list has
        // let go of its cells.
        var swelling = element.MovingRow!;
        var popup = (LeaderboardProgressPopupTavo)Nav.Popup!.ActivePopupView!;
        // a tap on the dimmed backdrop beside the card
        _league.Host.Tap(new Vector2(10, 10));
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 2), "the backdrop did not close the popup");
        Assert.False(element.Animating);
        Assert.Empty(element.Scroller!.Scroller!.ActiveCellViews);
        Assert.False(CoroutineController.IsCoroutineRunning(LeaderboardProgressElement.AnimationKey));
        Assert.Equal(Vector3.One, swelling.LocalScale);
        _league.Game.RunSeconds(2);
        // Checked again two seconds later, since a scale animation left running would change the
        // row after the close.
        Assert.Equal(Vector3.One, swelling.LocalScale);

        // The second climb starts from outside the visible part, so it also needs the dummy row
        // after the broken-off run.
        element = Show(Board(5, 45));
        Assert.True(_league.Host.RunUntil(() => !element.Animating, 5));
        Assert.Equal("Me#5", Names(element, 4, 1)[0]);
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 3));
    }
}
