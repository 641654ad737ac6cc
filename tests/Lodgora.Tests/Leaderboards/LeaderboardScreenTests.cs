/*
 * Opens the league popup and its overlays in a running game and checks tabs, list rows, the pinned
 * own row, texts and the behaviour without a connection. Tests call Start, then usually OpenPopup,
 * which returns only when the popup has settled and has pages. Tests that need exact rows call
 * Initialize on a page again with made-up data from Rows, so their numbers do not depend on the
 * server. Layout and scrolling take effect over frames, which is why the clock is stepped before
 * positions or cells are read.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The league screens in the running game against the local server.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    private readonly LeagueGame _league = new();

    public void Dispose() => _league.Dispose();

    /// <summary>
    /// Needs a started game. It waits until the opening animation is over, the content is set up
    /// and at least one page exists, so callers may use Pages[0] straight away.
    /// </summary>
    private LeaderboardPopup OpenPopup()
    {
        Nav.Popup!.Register(new PopupParams(LeaderboardPopup.Content, NavigationType.Stack));
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is LeaderboardPopup { IsAnimating: false, ContentInitialized: true, Pages.Count: > 0 }, 5), "the leaderboard popup did not open");
        return (LeaderboardPopup)Nav.Popup.ActivePopupView!;
    }

    /// <summary>
    /// Row i gets rank i + 1 and score 5000 - 10 * i, so the list is already sorted. playerAt
    /// counts from zero: Rows(50, 44) puts the player at rank 45 with 4560 points, and the default
    /// of -1 matches no row and leaves the player out.
    /// </summary>
    private static List<LeaderboardEntryModel> Rows(int n, long playerAt = -1)
        => Enumerable.Range(0, n).Select(i => (LeaderboardEntryModel)new LeaderboardEntryModelTavo
        {
            PlayerId = i == playerAt ? VorGm.PlayerId : 1000 + i,
            PlayerName = "Rival" + i,
            PlayerRank = (uint)(i + 1),
            PlayerScore = 5000 - i * 10,
        }).ToList();

    [Fact]
    public void The_popup_shows_league_regional_and_general_tabs_and_reuses_them_at_the_next_opening()
    {
        _league.Start();
        PlayerData.GainCurrency(40, "House");
        _league.Game.RunSeconds(1);
        var popup = OpenPopup();
        // Tabs run from mode 2 down to mode 0, so Pages[0] is the league page; other tests here
        // rely on that.
        Assert.Equal([2, 1, 0], popup.LeagueData.Select(d => d.Mode));
        Assert.Equal(["League", "Regional", "Global"], popup.Tabs!.Tabs.Select(t => t.Text!.Value));
        var league = popup.Pages[0];
        Assert.True(league.IsAvailable);
        var list = league.Scroller!;
        Assert.True(list.Scroller!.ActiveCellViews.Count is > 3 and < 20, "only the visible rows are made");
        // A null in the data stands for a zone row between the players, so code that walks the
        // list must expect nulls.
        Assert.Contains(list.Data, r => r is null);

        var firstPages = popup.Pages.ToArray();
        popup.Tabs.Tabs[2].Toggle!.IsOn = true;
        Nav.Popup!.Close(LeaderboardPopup.Content);
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 2));
        popup = OpenPopup();
        // The same page objects come back, and the tab chosen before closing is still the active
        // one instead of falling back to the first.
        Assert.Equal(firstPages, popup.Pages);
        Assert.Equal(2, popup.Tabs!.GetActiveTab());
    }

    [Fact]
    public void The_active_tab_cannot_be_tapped_a_tap_on_another_switches_look_and_page_and_an_index_past_the_tabs_picks_the_first()
    {
        _league.Start();
        var popup = OpenPopup();
        var tabs = popup.Tabs!;
        _league.Game.RunSeconds(0.2);
        // Local functions and not stored arrays, so each call reads the tabs as they are at that
        // moment, before and after the taps.
        bool[] Looks() => tabs.Tabs.Select(t => t.IsActiveLook).ToArray();
        bool[] Shown() => popup.Pages.Select(p => p.GameObject.ActiveSelf).ToArray();
        Assert.Equal([true, false, false], Looks());
        Assert.Equal([true, false, false], Shown());
        // The toggle of the active tab is switched off for input, which is why tapping it below
        // raises no change.
        Assert.Equal([false, true, true], tabs.Tabs.Select(t => t.Toggle!.Interactable));
        Assert.Equal(UiPalette.Header, tabs.Tabs[0].BackgroundImage!.Color);
        Assert.Equal(UiPalette.Gray, tabs.Tabs[1].BackgroundImage!.Color);

        int changes = 0;
        TabControl.TabChanged += () => changes++;
        _league.Host.Tap(tabs.Tabs[0].GameObject);
        Assert.Equal(0, changes);
        _league.Host.Tap(tabs.Tabs[2].GameObject);
        Assert.Equal(1, changes);
        Assert.Equal([false, false, true], Looks());
        Assert.Equal([false, false, true], Shown());
        Assert.Equal((2, 2), (tabs.GetActiveTab(), tabs.LastTabIndex));
        Assert.Equal(30f, tabs.Tabs[2].Text!.FontSize);
        Assert.Equal(26f, tabs.Tabs[0].Text!.FontSize);

        // The selection is not applied inside the call: the old tab 2 is still active right after
        // it, and a few frames later index 5, being past the three tabs, has become 0.
        tabs.SelectTab(5);
        Assert.Equal(2, tabs.GetActiveTab());
        _league.Game.Step(3);
        Assert.Equal(0, tabs.GetActiveTab());
        Assert.Equal([true, false, false], Shown());

        // a tab taken out and put back comes last, and the active index follows the new order
        var first = tabs.GetTabControlEntries()[0];
        // Disabling hides the tab and lowers the entry count, but Tabs still holds it at its old
        // index. An index with no entry, such as 7, changes nothing.
        tabs.DisableEntry(0);
        Assert.Equal(2, tabs.EntryCount);
        Assert.False(tabs.Tabs[0].GameObject.ActiveSelf);
        tabs.DisableEntry(7);
        Assert.Equal(2, tabs.EntryCount);
        tabs.EnableAllEntries();
        Assert.Same(first, tabs.GetTabControlEntries()[^1]);
        // The order of the entries goes from 0, 1, 2 to 1, 2, 0, so the first tab, still active,
        // is now found at index 2.
        Assert.Equal(2, tabs.GetActiveTab());
    }

    [Fact]
    public void The_toggle_look_follows_each_tap_and_announces_it_once()
    {
        _league.Start();
        // The taps below need a clear screen, so the test waits for the scene's crossfade to go.
        Assert.True(_league.Host.RunUntil(() => !_league.Run!.Scene.Crossfade.IsCovering, 5));
        var canvas = UiKit.ScreenCanvas("ToggleLook", 50);
        var back = UiKit.Panel(canvas.Transform, "Toggle", new System.Numerics.Vector2(200, 80), UiPalette.Card, 20f);
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        var highlight = UiKit.Panel(back.Transform, "Active", new System.Numerics.Vector2(190, 70), UiPalette.Header, 20f);
        // The highlight lies on top of the toggle's own graphic and would otherwise take the tap.
        highlight.RaycastTarget = false;
        var text = UiKit.PlainLabel(back.Transform, "Text", "On", 30f, UiPalette.Label, new System.Numerics.Vector2(180, 60));
        var look = back.GameObject.AddComponent<LeaderboardToggleElement>();
        // The component is wired by hand here, and the two steps that follow let it start up
        // before the first tap.
        look._toggle = toggle;
        look._activeText = text;
        look._activeBackGround = highlight.GameObject;
        _league.Game.Step(2);
        var said = new List<bool>();
        // The event is shared by all toggle elements, so the handler keeps only what this one
        // announces.
        LeaderboardToggleElement.Clicked += (e, on) => { if (e == look) said.Add(on); };

        _league.Host.Tap(back.GameObject);
        Assert.True(highlight.GameObject.ActiveSelf);
        Assert.Equal((1f, 40f), (text.Color.A, text.FontSize));
        _league.Host.Tap(back.GameObject);
        Assert.False(highlight.GameObject.ActiveSelf);
        Assert.Equal((0.5f, 35f), (text.Color.A, text.FontSize));
        Assert.Equal([true, false], said);
    }

    [Fact]
    public void In_a_right_to_left_language_the_tab_captions_and_zone_rows_are_written_right_to_left()
    {
        _league.Start();
        PlayerData.GainCurrency(40, "House");
        _league.Game.RunSeconds(1);
        // Set before the popup opens, so that its captions are made with the language already
        // chosen.
        Localization.SetLanguage("he");
        var popup = OpenPopup();
        Assert.All(popup.Tabs!.Tabs, t => Assert.True(t.Text!.RightToLeft));
        // Ranks 3 and 6 place the zone rows near the top, next to the player at index 1. Only rows
        // in view have cells, so zones further down could not be found below.
        popup.Pages[0].Initialize(new LeaderboardParams
        {
            Mode = 2,
            State = LeaderboardState.Live,
            RankingState = RankingState.Updated,
            LeagueLevel = 2,
            PromotionRank = 3,
            RelegationRank = 6,
            PlayerIndex = 1,
            LeaderboardEntryData = Rows(20, 1),
            ExpireDateTime = VorGm.ServerTimeNow.AddHours(2),
        });
        _league.Game.Step(2);
        var zones = popup.Pages[0].Scroller!.Scroller!.ActiveCellViews.OfType<LeaderboardZoneCellElement>().ToList();
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.True(z._zoneText!.RightToLeft));
    }

    [Fact]
    public void The_banner_strip_goes_while_the_popup_is_open_and_comes_back_when_it_closes()
    {
        // a network that always fills and a player who answered the consent prompt in an earlier run,
        // so the strip is up before the popup opens
        World.Current = _league.Game.World;
        AdsNetworks.Current = new Lodgora.PhoneServices.AdsNetworkSimulation(7, 1f);
        VorAd.UserConsent = VorAd.ConsentStatus.Consented;
        _league.Start();
        var ads = VorAdController.Instance!;
        Assert.True(_league.Host.RunUntil(() => ads.IsBannerVisible, 30), "the banner never showed");
        OpenPopup();
        Assert.False(ads.IsBannerVisible);
        Nav.Popup!.Close(LeaderboardPopup.Content);
        Assert.True(_league.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 2));
        // No time is stepped between the popup's disappearance and this check, so the banner must
        // be back by the time the popup is gone.
        Assert.True(ads.IsBannerVisible);
    }

    [Fact]
    public void Without_an_answer_in_time_the_popup_gives_way_to_the_no_internet_overlay()
    {
        _league.Start();
        _league.Game.Network.Reachability = NetworkReachability.NotReachable;
        // The popup is asked for only after the loss of connection has been noticed.
        Assert.True(_league.Host.RunUntil(() => !InternetConnectionController.HasConnection, 3));
        Nav.Popup!.Register(new PopupParams(LeaderboardPopup.Content, NavigationType.Stack));
        Assert.True(_league.Host.RunUntil(() => Nav.Overlay!.ActiveView?.ContentType == CommonContentTypes.NoInternetOverlay, 7));
        // A popup that is still animating is tolerated here; one that has settled on screen is
        // not.
        Assert.False(Nav.Popup.ActivePopupView is LeaderboardPopup { IsAnimating: false });
    }

    /// <summary>
    /// At level 2 both zone rows are added: 50 + 2 = 52 rows, and the player moves from 44 to 46.
    /// At level 1 there is no relegation row, so the list has 51 rows and the player is at 45; the
    /// -1 skips the relegation check.
    /// </summary>
    [Theory]
    [InlineData(2, 52, 46, 10, 40)]
    [InlineData(1, 51, 45, 10, -1)]
    public void A_league_list_gets_its_zone_rows_and_moves_the_player_past_them(int level, int entries, int playerEntry, int promotion, int relegation)
    {
        _league.Start();
        var popup = OpenPopup();
        var page = popup.Pages[0];
        page.Initialize(new LeaderboardParams
        {
            Mode = 2,
            State = LeaderboardState.Live,
            RankingState = RankingState.Updated,
            LeagueLevel = (uint)level,
            PromotionRank = 10,
            RelegationRank = 40,
            PlayerIndex = 44,
            LeaderboardEntryData = Rows(50, 44),
            ExpireDateTime = VorGm.ServerTimeNow.AddHours(2),
        });
        var data = page.Scroller!.Data;
        Assert.Equal(entries, data.Count);
        Assert.Equal(playerEntry, page.Scroller.PlayerIndex);
        // Both positions count in the finished list: the relegation row is at index 40 with the
        // promotion row already above it, so ranks 1 to 39 come before it.
        Assert.Null(data[promotion]);
        if (relegation > 0) Assert.Null(data[relegation]);
        Assert.Equal(VorGm.PlayerId, data[playerEntry]!.PlayerId);
        _league.Game.Step(3);
        // The page scrolls to the player by itself. Entry 46 of 52 lies near the end, hence the
        // high range in the next check.
        Assert.Equal(page.Scroller.IndexToPercentage(playerEntry), page.Scroller.Scroller!.NormalizedScrollPosition, 0.01f);
        Assert.InRange(page.Scroller.Scroller.NormalizedScrollPosition, 0.85f, 1f);
    }

    /// <summary>
    /// -5 lies before the list and 60 past its 50 rows. Such positions are skipped and not clamped
    /// to the nearest end, so the player's index is not shifted either.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(60)]
    public void A_zone_position_outside_the_rows_inserts_nothing(int position)
    {
        _league.Start();
        var page = OpenPopup().Pages[0];
        page.Initialize(new LeaderboardParams
        {
            Mode = 2,
            State = LeaderboardState.Live,
            RankingState = RankingState.Updated,
            LeagueLevel = 2,
            PromotionRank = position,
            RelegationRank = position,
            PlayerIndex = 3,
            LeaderboardEntryData = Rows(50, 3),
            ExpireDateTime = VorGm.ServerTimeNow.AddHours(2),
        });
        Assert.Equal(50, page.Scroller!.Data.Count);
        Assert.Equal(3, page.Scroller.PlayerIndex);
    }

    [Fact]
    public void Dragging_the_player_out_of_view_pins_the_own_row_and_a_tap_during_a_fling_is_ignored()
    {
        _league.Start();
        var popup = OpenPopup();
        var page = popup.Pages[0];
        // Mode 0 has no zone rows, so the player's index stays 20 and the pixel positions below
        // hold.
        page.Initialize(new LeaderboardParams
        {
            Mode = 0,
            State = LeaderboardState.Live,
            RankingState = RankingState.Updated,
            PlayerIndex = 20,
            LeaderboardEntryData = Rows(50, 20),
            ExpireDateTime = VorGm.ServerTimeNow.AddHours(2),
        });
        // Makes the copy of the player's row that is shown while the real one is out of view.
        page.InitPlayerCellClone();
        var list = page.Scroller!;
        _league.Game.RunSeconds(0.5);
        Assert.Equal(0, list.PinnedAt);
        var mask = list.MaskImage!;
        Assert.Same(list._defaultMaskSprite, mask.Sprite);
        // rows are 64 high, 4 apart: the player's row (index 20) starts at 1360 in a view 530 high
        var content = list.Scroller!.Scroller!.Content!;
        // The view now covers 860 to 1390 while the row runs from 1360 to 1424, so its lower part
        // is cut off. PinnedAt 2 is the bottom edge and comes with the reversed mask.
        content.AnchoredPosition = new System.Numerics.Vector2(0, 860);
        _league.Game.RunSeconds(0.2);
        Assert.Equal(2, list.PinnedAt);
        Assert.True(list.PlayerCellClone!.GameObject.ActiveSelf);
        Assert.Same(list._snapMaskSpriteReverse, mask.Sprite);
        // The view now starts 30 below the top of the row, so the upper part is cut off and the
        // copy is pinned at the top, side 1.
        content.AnchoredPosition = new System.Numerics.Vector2(0, 1390);
        _league.Game.RunSeconds(0.2);
        Assert.Equal(1, list.PinnedAt);
        Assert.Same(list._snapMaskSprite, mask.Sprite);
        // The view covers 1100 to 1630 and holds the row completely, so the copy is hidden again.
        content.AnchoredPosition = new System.Numerics.Vector2(0, 1100);
        _league.Game.RunSeconds(0.2);
        Assert.Equal(0, list.PinnedAt);
        Assert.False(list.PlayerCellClone.GameObject.ActiveSelf);
        Assert.Same(list._defaultMaskSprite, mask.Sprite);
        // scrolled so far that the row has no cell any more: pinned on the side it went
        foreach (var (y, side) in new[] { (0f, 2), (2800f, 1), (1100f, 0) })
        {
            // At 0 the row begins 830 below the view's lower edge; at 2800 it ended long before
            // the upper edge. With no cell to measure, the side has to follow from the row's
            // index.
            content.AnchoredPosition = new System.Numerics.Vector2(0, y);
            _league.Game.RunSeconds(0.2);
            Assert.Equal(side, list.PinnedAt);
        }

        var cell = list.Scroller.ActiveCellViews.OfType<LeaderboardPlayerCellElement>().First(c => !c.IsPlayer);
        // A high velocity stands for a list in full swing. No frame runs before the click, so the
        // list cannot slow down first; once it is stopped, the same click on the same cell opens
        // the overlay.
        list.Scroller.Scroller!.Velocity = new System.Numerics.Vector2(0, 3000);
        cell.OnClick();
        Assert.NotEqual(LeaderboardProfileInfoOverlayParams.Content, Nav.Overlay!.ActiveView?.ContentType);
        list.Scroller.Scroller.StopMovement();
        cell.OnClick();
        Assert.True(_league.Host.RunUntil(() => Nav.Overlay.ActiveView?.ContentType == LeaderboardProfileInfoOverlayParams.Content, 2));
    }

    /// <summary>
    /// The form changes at exactly one day: 86400 s is shown in days and hours, one second less as
    /// a clock. The seconds are dropped once there are days, the hour part is dropped below one
    /// hour, and a time already past shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData("en", 86400, "1d 0h")]
    [InlineData("en", 86399, "23:59:59")]
    [InlineData("en", 3 * 3600 + 4 * 60 + 5, "03:04:05")]
    [InlineData("en", 59, "00:59")]
    [InlineData("en", -30, "00:00")]
    [InlineData("de", 86400 + 5 * 3600 + 7, "1 T. 5 Std.")]
    public void The_countdown_shows_days_and_hours_then_a_clock_in_the_players_language(string language, int seconds, string text)
    {
        _league.Start();
        Localization.SetLanguage(language);
        Assert.Equal(text, RemainingTimeElement.Text(seconds));
    }

    /// <summary>
    /// The score switches to exponent form at eight digits, and that longer text is drawn at 20
    /// instead of 25. The rank is written in full and shrinks from 1,000,000 on, while 999,999
    /// keeps the full size.
    /// </summary>
    [Theory]
    [InlineData(12_345_678f, 3u, "1.234568E+07", 20f, 25f)]
    [InlineData(9_999_999f, 999_999u, "9999999", 25f, 25f)]
    [InlineData(3180f, 1_000_000u, "3180", 25f, 20f)]
    public void The_profile_overlay_writes_the_score_in_full_up_to_seven_digits_and_shrinks_long_numbers(float score, uint rank, string shown, float scoreSize, float rankSize)
    {
        _league.Start();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The decimal point in the expected text depends on the culture, which is therefore fixed
        // here and restored in finally.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var row = new LeaderboardEntryModelTavo { PlayerId = 77, PlayerName = "Rival", PlayerRank = rank, PlayerScore = score };
            Nav.Overlay!.Open(new LeaderboardProfileInfoOverlayParams(row));
            Assert.True(_league.Host.RunUntil(() => Nav.Overlay.ActiveView is LeaderboardProfileInfoOverlay, 2));
            var overlay = (LeaderboardProfileInfoOverlay)Nav.Overlay.ActiveView!;
            Assert.Equal(shown, overlay._scoreText!.Value);
            Assert.Equal(scoreSize, overlay._scoreText.FontSize);
            Assert.Equal(rank + ".", overlay._rankText!.Value);
            Assert.Equal(rankSize, overlay._rankText.FontSize);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Server_names_are_drawn_whole_as_plain_text_and_a_board_without_the_player_pins_nothing()
    {
        _league.Start();
        var page = OpenPopup().Pages[0];
        // Rows without a player position, to match the PlayerIndex of -1 given to the page below.
        var rows = Rows(30);
        rows[0].PlayerName = "Bartholomew Fitzgerald-Wintergreen";
        rows[1].PlayerName = "<b>Bold</b> and long names";
        // Cleared so that the message looked for later can only come from this initialisation.
        _league.Host.ClearLog();
        page.Initialize(new LeaderboardParams
        {
            Mode = 0,
            State = LeaderboardState.Live,
            RankingState = RankingState.Updated,
            PlayerIndex = -1,
            LeaderboardEntryData = rows,
            ExpireDateTime = VorGm.ServerTimeNow.AddHours(2),
        });
        page.InitPlayerCellClone();
        var list = page.Scroller!;
        _league.Game.RunSeconds(0.5);
        // Keyed by data index, so that the checks do not depend on the order in which the scroller
        // keeps its cells.
        var cells = list.Scroller!.ActiveCellViews.OfType<LeaderboardPlayerCellElement>().ToDictionary(c => c.DataIndex);
        Assert.Equal("Bartholomew Fitzgerald-Wintergreen", cells[0]._nameText!.Value);
        Assert.Equal("<b>Bold</b> and long names", cells[1]._nameText!.Value);
        // With rich text off the tags in a name are drawn as characters and not acted on as
        // markup.
        Assert.False(cells[1]._nameText!.RichText);
        // the list opens at the top and the copy of the own row gets no row
        Assert.Equal(0f, list.Scroller.NormalizedScrollPosition);
        Assert.True(_league.Game.LogContains("<color=yellow>Leaderboard entry data null. Index = -1</color>"));
        Assert.Null(list.PlayerCellClone!.Data);
        list.Scroller.Scroller!.Content!.AnchoredPosition = new System.Numerics.Vector2(0, 900);
        _league.Game.RunSeconds(0.3);
        // Scrolling far down would pin the row of a player who is on the board; with no such row
        // the pin must stay at 0.
        Assert.Equal(0, list.PinnedAt);
    }
}
