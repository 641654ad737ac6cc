using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The leaderboards as a page of a carousel, with the test playing the carousel that shows the page.</summary>
public sealed class LeaderboardCarouselTests : IDisposable
{
    private readonly LeagueGame _league = new(gameClock: true);

    public void Dispose() => _league.Dispose();

    [Fact]
    public void The_page_draws_only_as_the_current_page_and_after_a_period_ends_draws_the_new_boards_on_the_same_tab()
    {
        _league.Gm.Server.Config.LeaderboardPeriodHours = 20.0 / 3600;
        _league.Start();
        var carousel = LeaderboardScreensBuilder.CarouselPage(Nav.Popup!.Transform.Parent!);

        // shown but not yet the current page: the answer is dropped
        carousel.GameObject.SetActive(true);
        _league.Game.RunSeconds(1);
        Assert.Null(carousel.LeagueData);
        Assert.Empty(carousel.Pages);

        carousel.SetActivePage(true);
        Assert.True(_league.Host.RunUntil(() => carousel.Pages.Count == 3 && carousel.Pages.All(p => p.IsAvailable), 3), "the boards were not drawn");
        Assert.Equal([2, 1, 0], carousel.LeagueData!.Select(d => d.Mode));
        Assert.Equal(["League", "Regional", "Global"], carousel.Tabs!.Tabs.Select(t => t.Text!.Value));
        // the Regional page has no reward column: its last header is the score
        var regional = (LeaderboardElementOrdel_)carousel.Pages[1];
        Assert.Equal("Score", regional._rewardsText!.Value);
        Assert.False(regional._scoreText!.GameObject.ActiveSelf);
        Assert.Equal("Reward", ((LeaderboardElementOrdel_)carousel.Pages[0])._rewardsText!.Value);
        Assert.Contains(carousel.Pages[0].Scroller!.Data, r => r is null);

        _league.Game.RunSeconds(0.5);
        _league.Host.Tap(carousel.Tabs.Tabs[1].GameObject);
        _league.Game.RunSeconds(0.2);
        Assert.Equal(1, carousel.Tabs.GetActiveTab());
        var ids = LeaderboardDataTavo.Instance.LeagueIds.Values.Order().ToArray();
        bool expiredDrawn = false;
        LeaderboardControllerTavo.LeaderboardExpired += _ => expiredDrawn |= carousel.Pages.Any(p => p.Data?.State == LeaderboardState.Expired);
        Assert.True(_league.Host.RunUntil(() => !LeaderboardDataTavo.Instance.LeagueIds.Values.Order().SequenceEqual(ids)
            && carousel.Pages.All(p => p.IsAvailable), 30), "the new period's boards were not drawn");
        Assert.True(expiredDrawn, "the ended board's page was not marked");
        Assert.Equal(1, carousel.Tabs.GetActiveTab());

        // once the host moves on, answers are dropped again
        carousel.SetActivePage(false);
        var shown = carousel.LeagueData;
        carousel.SetView();
        _league.Game.RunSeconds(1);
        Assert.Same(shown, carousel.LeagueData);
    }
}
