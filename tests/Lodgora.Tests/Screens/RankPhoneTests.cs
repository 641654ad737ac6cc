/*
 * Drives the rank phone in a hosted game the way a player would: a test writes votes, rating,
 * stars and box level into the static PlayerData, taps the HUD's rank button and reads back what
 * the panel shows. Start builds a town and OpenPhone brings the panel up. The prize box tests
 * first prepare a save with StartWithBoxReady, then go through TapReadyBox to the chest popup.
 * Results that take time, such as slides and flying coins, are checked after RunUntil or
 * RunSeconds.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class RankPhoneTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private TownRun Start(string? settings = null) => new(_game, settings);

    /// <summary>
    /// Looked up afresh at each use, so after a restart it finds the panel of the new run instead
    /// of holding on to the old one.
    /// </summary>
    private static PhoneRankPanelComponent Phone => Component.FindObjectOfType<PhoneRankPanelComponent>(true)!;
    private static RankPanelButtonElement RankButton => Component.FindObjectOfType<RankPanelButtonElement>(true)!;

    /// <summary>
    /// IsOpen turns true while the panel is still moving, so a further 0.6 s is run to let it come
    /// to rest before a test measures or taps it.
    /// </summary>
    private PhoneRankPanelComponent OpenPhone()
    {
        _game.Host.Tap(RankButton.GameObject);
        Assert.True(_game.Host.RunUntil(() => Phone.IsOpen, 1));
        _game.RunSeconds(0.6);
        return Phone;
    }

    /// <summary>
    /// The average is RealRankScore / TotalVoteCount cut to one decimal, not rounded: 109 / 25 =
    /// 4.36 reads 4.3, and the fifth star fills by the same 0.3. No votes gives 0.0. Progress
    /// counts the stars left after the boxes already claimed: 30 stars at level 1 are 30 - 20 = 10
    /// of 40. Surplus stars are capped, so 30 at level 0 reads 20/20, but at level 14 a full bar
    /// reads MAX.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0.0/5", new[] { 0f, 0f, 0f, 0f, 0f }, "0/20", 0f)]
    [InlineData(9, 2, 9, 0, "4.5/5", new[] { 1f, 1f, 1f, 1f, 0.5f }, "9/20", 0.45f)]
    [InlineData(109, 25, 30, 1, "4.3/5", new[] { 1f, 1f, 1f, 1f, 0.3f }, "10/40", 0.25f)]
    [InlineData(4, 1, 30, 0, "4.0/5", new[] { 1f, 1f, 1f, 1f, 0f }, "20/20", 1f)]
    [InlineData(4, 1, 14300, 14, "4.0/5", new[] { 1f, 1f, 1f, 1f, 0f }, "100/3070", 100f / 3070f)]
    [InlineData(4, 1, 17300, 14, "4.0/5", new[] { 1f, 1f, 1f, 1f, 0f }, "MAX", 1f)]
    public void ThePhoneShowsTheAverageTheStarsAndTheProgress(int realScore, int votes, int rankScore, int prizeLevel,
        string average, float[] stars, string progress, float fill)
    {
        Start();
        PlayerData.RealRankScore = realScore;
        PlayerData.TotalVoteCount = votes;
        PlayerData.TotalRankScore = rankScore;
        PlayerData.PrizeBoxLevel = prizeLevel;
        var phone = OpenPhone();
        Assert.Equal(average, phone.AverageText);
        Assert.Equal(stars, phone.Stars.Select(s => MathF.Round(s.FillAmount, 3)));
        Assert.Equal(progress, phone.ProgressText);
        Assert.Equal(MathF.Min(fill, 1f), phone.ProgressFill, 3);
        // At MAX there is no further box to earn, so the box is hidden; the ready look belongs to
        // the full 20/20 row alone.
        Assert.Equal(progress != "MAX", phone.PrizeBox!.BoxShown);
        Assert.Equal(progress == "20/20", phone.PrizeBox.IsReadyLook);
        // Fails just when the parent has a canvas that is switched off; a parent without a canvas
        // passes.
        Assert.False(phone.Transform.Parent!.GetComponent<Canvas>() is { Enabled: false });
    }

    /// <summary>
    /// The same stored review, a Troll comment with number 1, is read in four languages. The save
    /// holds the comment's type and number, not its text, so the words come from the language set
    /// before the phone opens.
    /// </summary>
    [Theory]
    [InlineData("en", "Worst stay ever. Never again!", false)]
    [InlineData("ar", "أسوأ إقامة على الإطلاق. لن أعود!", true)]
    [InlineData("he", "השהות הכי גרועה. לעולם לא שוב!", true)]
    [InlineData("ja", "最悪の滞在。二度と来ない！", false)]
    public void AReviewReadsInThePlayersLanguageAndRightToLeftWhereItIsWritten(string language, string comment, bool rightToLeft)
    {
        Start();
        // as the languages overlay does
        GameController.Instance!.CurrentLocalization = LanguageController.Instance!.GetNationalityByCode(language).Nationality;
        PlayerData.NewLastTenRank.Add(new NewCommentData(ObjectType.Customer, 1, new CommentData(CommentType.Troll, 1), "Guest"));
        PlayerData.TotalVoteCount = 1;
        PlayerData.RealRankScore = 1;
        var phone = OpenPhone();
        Assert.Equal((comment, rightToLeft), phone.VoteCards[0].Comment);
    }

    [Fact]
    public void ThePhoneStopsUnderTheHudCountersAndSaysSoWhileThereIsNoReviewYet()
    {
        Start();
        var phone = OpenPhone();
        var frame = phone.Rect().GetScreenRect();
        var counters = _game.World.FindObjectsOfType<CurrencyElement>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so the counters must be shown to exist first.
        Assert.NotEmpty(counters);
        // Screen Y grows downwards: a counter's YMax is its lower edge and frame.Y the phone's
        // upper edge.
        Assert.All(counters, c => Assert.True(c.Rect().GetScreenRect().YMax <= frame.Y, $"{c.GameObject.Name} lies under the phone"));
        Assert.True(phone.NoReviewsShown);
        phone.Close();
        Assert.True(_game.Host.RunUntil(() => !phone.IsOpen, 2));
        _game.RunSeconds(1);

        PlayerData.NewLastTenRank.Add(new NewCommentData(ObjectType.Customer, 5, new CommentData(CommentType.High, 1), "Guest"));
        OpenPhone();
        Assert.False(phone.NoReviewsShown);
        Assert.True(phone.VoteCards[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Ratings 1, 4, 1, 1 add up to 7 over 4 votes. Deleting the newest takes its one star and its
    /// vote away, leaving 6 / 3 = 2.0 where 7 / 4 = 1.75 stood before, and costs 10 of the 30
    /// tickets.
    /// </summary>
    [Fact]
    public void EveryOneStarReviewButTheOldestCanBeDeletedAndADeletionRaisesTheAverage()
    {
        Start();
        PlayerData.TicketAmount = 30;
        var reviews = new[] { 1, 4, 1, 1 }.Select((v, i) => new NewCommentData(ObjectType.Customer, v, new CommentData(CommentType.Low, 1), "Guest " + i)).ToList();
        foreach (var r in reviews) PlayerData.NewLastTenRank.Add(r);
        PlayerData.TotalVoteCount = 4;
        PlayerData.RealRankScore = 7;
        var phone = OpenPhone();
        Assert.Equal(600f, phone.ContentHeight);
        // newest on top: cards 0..3 show reviews 3..0
        var cards = phone.VoteCards.Take(4).ToList();
        // Cards 0 and 1 are one-star reviews that may go, card 2 has four stars, and card 3 has
        // one star but is the oldest.
        Assert.Equal(new[] { true, true, false, false }, cards.Select(c => c.CanDelete));
        Assert.Equal("GUEST 3", cards[0].NameText);
        Assert.Equal(1, cards[0].StarsShown);

        int deleted = 0;
        VoteCardElement.CommentDeleted += () => deleted++;
        _game.Host.Tap(cards[0].DeleteControl!);
        _game.RunSeconds(0.5);
        Assert.Equal(1, deleted);
        Assert.False(cards[0].GameObject.ActiveSelf);
        Assert.Equal(3, PlayerData.NewLastTenRank.Count);
        Assert.Equal(3, PlayerData.TotalVoteCount);
        Assert.Equal(6, PlayerData.RealRankScore);
        Assert.Equal("2.0/5", phone.AverageText);
        Assert.Equal(20, PlayerData.TicketAmount);

        phone.Close();
        _game.RunSeconds(0.6);
        // Index 2 is now the newest review. Removing it leaves the four-star one and the oldest
        // one-star one, and neither can be deleted.
        PlayerData.NewLastTenRank.RemoveAt(2);
        OpenPhone();
        Assert.Equal(400f, phone.ContentHeight);
        Assert.Equal(new[] { false, false }, phone.VoteCards.Take(2).Select(c => c.CanDelete));
    }

    /// <summary>A run whose save holds one earned, unclaimed prize box past the rank-up tutorial.</summary>
    private TownRun StartWithBoxReady(int prizeLevel, int rankScore, int tickets = 0)
    {
        // The first run exists so that there is a game to write the save into; the restart then
        // makes the second run begin from that save. Whether a box is really ready depends on the
        // arguments: 30 stars are enough at level 0 but not at level 1.
        new TownRun(_game);
        TownRun.CompleteSteps("T12_RankUp");
        PlayerData.PrizeBoxLevel = prizeLevel;
        PlayerData.TotalRankScore = rankScore;
        PlayerData.TicketAmount = tickets;
        _game.Restart();
        return Start();
    }

    /// <summary>
    /// Needs an open phone with a ready box. The phone's canvas is hidden while the chest is up,
    /// although the phone itself still counts as open.
    /// </summary>
    private ChestRewardedPopup TapReadyBox(PhoneRankPanelComponent phone)
    {
        Assert.True(phone.PrizeBox!.IsReadyLook);
        _game.Host.Tap(phone.PrizeBox.ReadyBox!.Transform.Parent!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is ChestRewardedPopup, 2));
        Assert.False(phone.CanvasShown);
        return (ChestRewardedPopup)Nav.Popup!.ActivePopupView!;
    }

    /// <summary>
    /// The claim raises the level at once but books the 100 coins as owed in RemainingClaimCoin.
    /// They reach the balance when the first coin lands, between 1.7 and 2.3 s after the tap, and
    /// the debt is cleared then.
    /// </summary>
    [Fact]
    public void APlainClaimPaysTheFirstRewardWhenTheFirstCoinLands()
    {
        StartWithBoxReady(0, 30);
        VorLog.IsDebugModeOn = true;
        var phone = OpenPhone();
        var chest = TapReadyBox(phone);
        Assert.Equal("+100", chest.RewardText);
        _game.RunSeconds(3.6);
        _game.Host.Tap(chest.RejectButton!.GameObject);
        _game.Step();
        int before = PlayerData.CurrencyAmount;
        Assert.Equal(1, PlayerData.PrizeBoxLevel);
        Assert.Equal(100, PlayerData.RemainingClaimCoin);
        Assert.True(_game.LogContains("player_reached_lvl2"));
        Assert.True(phone.CanvasShown);
        _game.RunSeconds(1.7);
        Assert.Equal(before, PlayerData.CurrencyAmount);
        _game.RunSeconds(0.6);
        Assert.Equal(before + 100, PlayerData.CurrencyAmount);
        Assert.Equal(0, PlayerData.RemainingClaimCoin);
        Assert.False(PlayerData.ClaimPrizeBox);
    }

    /// <summary>
    /// The 20 tickets would cover two claims, so a second one would show up as 0 tickets left.
    /// Ending at 10 tickets and level 5 proves that the tap 0.15 s later was ignored.
    /// </summary>
    [Fact]
    public void TwoTapsOnTheChestsClaimALittleApartPayItsTicketsOnce()
    {
        StartWithBoxReady(4, 540, tickets: 20);
        var phone = OpenPhone();
        var chest = TapReadyBox(phone);
        Assert.True(chest.TicketLook);
        _game.Host.Tap(chest.Gate!.GameObject);
        _game.RunSeconds(0.15);
        _game.Host.Tap(chest.Gate.GameObject);
        _game.RunSeconds(3);
        Assert.Equal(10, PlayerData.TicketAmount);
        Assert.Equal(5, PlayerData.PrizeBoxLevel);
    }

    [Fact]
    public void ARewardedClaimCutShortByQuittingIsPaidAtTheNextStart()
    {
        StartWithBoxReady(4, 540, tickets: 10);
        var phone = OpenPhone();
        var chest = TapReadyBox(phone);
        Assert.True(chest.TicketLook);
        Assert.Equal("+500", chest.RewardText);
        _game.Host.Tap(chest.Gate!.GameObject);
        _game.RunSeconds(0.4);
        Assert.Equal(5, PlayerData.PrizeBoxLevel);
        Assert.Equal(500, PlayerData.RemainingClaimCoin);
        Assert.Equal(1000, PlayerData.RemainingRewardedClaimCoin);
        _game.RunSeconds(1);
        // Read just before quitting. The next start must add the whole 500 + 1000 to it, which
        // also shows that no coin had been paid by then, and the level must not rise a second
        // time.
        int before = PlayerData.CurrencyAmount;
        _game.Restart();
        Start();
        Assert.Equal(before + 1500, PlayerData.CurrencyAmount);
        Assert.Equal(0, PlayerData.RemainingClaimCoin);
        Assert.Equal(0, PlayerData.RemainingRewardedClaimCoin);
        Assert.Equal(5, PlayerData.PrizeBoxLevel);
    }

    /// <summary>
    /// Closing without a claim leaves the level at 0, so the box is still there to be taken later.
    /// </summary>
    [Fact]
    public void ClosingTheChestPopupAnyOtherWayShowsThePhoneAgain()
    {
        StartWithBoxReady(0, 30);
        var phone = OpenPhone();
        var chest = TapReadyBox(phone);
        _game.RunSeconds(3.6);
        _game.Host.Tap(chest.CloseChestButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView is null, 2));
        Assert.True(phone.IsOpen);
        Assert.True(phone.CanvasShown);
        Assert.Equal(0, PlayerData.PrizeBoxLevel);
    }

    [Fact]
    public void TheBoxAnswersNoTapWhileNoBoxIsReady()
    {
        // At level 1 the first 20 stars are already used, so 30 stars make 10 of the 40 needed.
        StartWithBoxReady(1, 30);
        var phone = OpenPhone();
        Assert.False(phone.PrizeBox!.IsReadyLook);
        _game.Host.Tap(phone.PrizeBox.ClosedBox!.Transform.Parent!.GameObject);
        _game.RunSeconds(1);
        Assert.Null(Nav.Popup!.ActivePopupView);
        Assert.True(phone.CanvasShown);
    }

    /// <summary>
    /// PhoneOpen and the HUD groups follow the tap at once, while the canvas goes away after the
    /// closing slide. Reopening must end at exactly zero, with no offset left over from the
    /// interrupted slide.
    /// </summary>
    [Fact]
    public void APhoneClosedHalfWayOpensAgainExactlyAtTheOpenPositionAndHidesTheHudGroupsMeanwhile()
    {
        var run = Start();
        var hud = run.Start.Scene.Hud;
        var changes = new List<bool>();
        PhonePanelBase.PhonePanelStatusChanged += changes.Add;
        _game.Host.Tap(RankButton.GameObject);
        _game.RunSeconds(0.25);
        Assert.True(PhonePanelBase.PhoneOpen);
        Assert.False(hud.GroupsShown);
        Phone.Close();
        Assert.False(PhonePanelBase.PhoneOpen);
        _game.RunSeconds(0.6);
        Assert.False(Phone.CanvasShown);
        Assert.True(hud.GroupsShown);
        // Closing a phone that is already closed raises no further event, so the list still holds
        // one opening and one closing.
        Phone.Close();
        Assert.Equal(new[] { true, false }, changes);
        _game.Host.Tap(RankButton.GameObject);
        _game.RunSeconds(0.6);
        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)Phone.Transform).AnchoredPosition);
    }
}
