/*
 * Plays the find-a-house mini-game through its real buttons: start, two questions, the result
 * popup with its multiplier needle, and the claim that ends the play. TownRun or HouseRun starts
 * the town with settings that switch the game on; the helpers then tap answers and wait for the
 * manager's state to move on. Other tests cover what surrounds a play: the tutorial and the kiosk
 * arrow that wait behind it, the turn of the couples kept in PlayerData, and the kiosk entries
 * that offer the game instead of guests. The theories at the end check the reward base and the
 * needle's fields without starting a town.
 */
using Lodgora.Engine;
using Lodgora.Game;
using System.Numerics;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Features;

public sealed class FindHouseMiniGameTests : IDisposable
{
    private const string On = "{\"FindHouseMiniGameEnabled\":true}";

    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, not kept in a field, because some tests restart the game and need the
    /// instance of the new run.
    /// </summary>
    private static FindHouseMiniGameManager Game => FindHouseMiniGameManager.Instance!;
    private static FindHouseMiniGameSelectionManager Tablet => FindHouseMiniGameSelectionManager.Instance!;
    private static FindHouseMiniGameEndPopup Result => Component.FindObjectOfType<FindHouseMiniGameEndPopup>(true)!;

    private void Tap(FindHouseMiniGameSelectionButton b) => _game.Host.Tap(b.Button!.GameObject);

    /// <summary>Starts the search and waits until the row of the current question has grown in.</summary>
    private void AnswerFirst(int button)
    {
        // StartButton must have been tapped before. Taps count only while CanSelect is true, so
        // tapping earlier would leave the state at FirstQuestion and fail the wait below.
        Assert.True(_game.Host.RunUntil(() => FindHouseMiniGameSelectionButton.CanSelect, 3));
        Tap(Tablet.FirstButtons[button]);
        Assert.True(_game.Host.RunUntil(() => Game.CurrentState == FindHouseMiniGameState.SecondQuestion, 2));
    }

    private void AnswerSecond(int button)
    {
        Assert.True(_game.Host.RunUntil(() => FindHouseMiniGameSelectionButton.CanSelect, 3));
        Tap(Tablet.SecondButtons[button]);
        // The second answer completes the contract whether it is right or wrong; only Happiness
        // and the house shown differ.
        Assert.True(_game.Host.RunUntil(() => Game.CurrentState == FindHouseMiniGameState.ContractCompleted, 2));
    }

    /// <summary>Starts the search, gives both right answers and claims the result: the play ends.</summary>
    private void PlayRightAndClaim()
    {
        _game.Host.Tap(Tablet.StartButton!.GameObject);
        AnswerFirst(2);
        AnswerSecond(2);
        // The couple still goes through its closing scene before the result opens, hence the long
        // limit.
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Result, 12));
        _game.RunSeconds(0.3);
        _game.Host.Tap(Result.ClaimButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => !FindHouseMiniGameManager.IsPlaying, 8));
    }

    [Fact]
    public void AFirstStartPlaysAtOnceOneTapPerRowAndPaysFiftyTimesTheNeedle()
    {
        var run = new TownRun(_game, On);
        Assert.True(FindHouseMiniGameManager.IsPlaying);
        Assert.Equal("Couple_Rossi", Game.CurrentCustomerRequest!.name);
        // The index already names the next couple: it moves from 0 to 1 when the first couple's
        // play starts, not when it ends.
        Assert.Equal(1, PlayerData.FindHouseMiniGameRequestIndex);
        Assert.Equal(0, Tablet.ShownScreen);
        int money = PlayerData.CurrencyAmount;
        // the HUD is put away for the play, the money counter with it, and the rest of the screen stays with the play
        var hud = InGameController.Instance!.InGamePanel!;
        var counter = hud.MainCurrencyElement!.GameObject;
        Assert.False(counter.ActiveInHierarchy);
        Assert.DoesNotContain(hud.GameObject.GetComponentsInChildren<Graphic>(), g => g.GameObject.ActiveInHierarchy);
        // Brings the angle into the range from -180 to 180, so that a left tilt reads as negative:
        // 352 gives (352 + 540) % 360 - 180 = 172 - 180 = -8.
        float Tilt() => (Tablet.Tablet!.LocalEulerAngles.Z + 540f) % 360f - 180f;
        Assert.Equal(-8f, Tilt(), 1);

        _game.Host.Tap(Tablet.StartButton!.GameObject);
        Assert.Equal(FindHouseMiniGameState.FirstQuestion, Game.CurrentState);
        Assert.Equal(1, Tablet.ShownScreen);
        // the right answer is the third; a tap before the row is in place is not taken
        _game.Step(5);
        // Button 0 is a wrong answer. Had this early tap been taken, the state would have left
        // FirstQuestion by the check below.
        Tap(Tablet.FirstButtons[0]);
        _game.RunSeconds(0.8);
        Assert.Equal(FindHouseMiniGameState.FirstQuestion, Game.CurrentState);
        Assert.Equal("Italy", Tablet.FirstButtons[2].Title);
        // the tablet comes up, grows and straightens, the three together
        Assert.InRange(Tilt(), -7.5f, -0.5f);
        // With the 0.8 s above this makes about a second and a half since the start, by when the
        // tablet must stand straight.
        _game.RunSeconds(0.7);
        Assert.Equal(0f, Tilt(), 1);
        AnswerFirst(2);
        Assert.Equal(1, Game.Happiness);
        // The hearts may already be up when the state changes or follow a little later; both are
        // accepted.
        Assert.True(FindHouseMiniGameCustomerManager.Instance!.HeartsShown || _game.Host.RunUntil(() => FindHouseMiniGameCustomerManager.Instance.HeartsShown, 2));
        AnswerSecond(0);
        // The wrong second answer adds nothing, so Happiness stays at 1 of 2, which brings the bad
        // house and an angry couple. Two right answers bring the good house, as a later test
        // shows.
        Assert.Equal(1, Game.Happiness);
        Assert.True(FindHouseMiniGameEnvironmentManager.Instance!.BadHouse!.ActiveSelf);
        Assert.False(FindHouseMiniGameEnvironmentManager.Instance.GoodHouse!.ActiveSelf);
        Assert.True(_game.Host.RunUntil(() => Game.CurrentState == FindHouseMiniGameState.End, 4));
        Assert.Equal("Angry", FindHouseMiniGameCustomerManager.Instance.LastState2);

        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Result, 6));
        // The first play pays from a fixed base of 50, whatever the town earns; see the RewardBase
        // theory below.
        Assert.Equal(50, Game.ClaimAmount);
        Assert.Equal("+50", Result.EarnedText);
        // the money counter comes back for the reward, drawn above the dim background
        Assert.True(counter.ActiveInHierarchy);
        Assert.True(Result.CounterLifted);
        _game.RunSeconds(0.3);
        _game.Host.Tap(Result.ClaimButton!.GameObject);
        // Read only after the tap, since the tap settles where the needle stands and so what is
        // paid.
        int paid = Result.ResultEarnedAmount;
        // The needle's place depends on timing, so the expected sum is worked out from the angle
        // at which it stopped. At 30 degrees, for example, the multiplier is 3 and 150 is paid.
        Assert.Equal(FindHouseMiniGameEndPopup.MultiplierAt(new[] { new MultiplierField(2, 60), new MultiplierField(3, 20), new MultiplierField(5, -20), new MultiplierField(3, -60) }, Result.NeedleAngle) * 50, paid);
        // coins fly to the counter; the popup waits for the last one, then a second
        var coins = Result.MovingCoin!;
        Assert.True(_game.Host.RunUntil(() => coins.Coins.Any(c => c.ActiveSelf), 0.5));
        // The last coin of the list is followed through its flight: it turns active when it sets
        // off and inactive when it lands, which starts the popup's final second.
        var last = coins.Coins[^1];
        Assert.True(_game.Host.RunUntil(() => last.ActiveSelf, 1));
        Assert.True(_game.Host.RunUntil(() => !last.ActiveSelf, 3));
        double landed = _game.World.Time.UnscaledTimeExact;
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView != Result, 3));
        Assert.InRange(_game.World.Time.UnscaledTimeExact - landed, 0.95, 1.3);
        Assert.False(Result.CounterLifted);
        Assert.Same(hud.MainCurrencyElement.Transform.Parent, counter.Transform.Parent);
        Assert.True(_game.Host.RunUntil(() => !FindHouseMiniGameManager.IsPlaying, 8));
        Assert.True(counter.ActiveInHierarchy);
        // The balance was noted before the play, so this shows that the claim was paid exactly
        // once.
        Assert.Equal(money + paid, PlayerData.CurrencyAmount);
        Assert.True(PlayerData.FirstFindHouseMiniGameCompleted);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheFirstStartsTutorialWaitsForThePlayThenPansToTheFirstPadAndGuidesThere()
    {
        new TownRun(_game, On);
        Assert.True(FindHouseMiniGameManager.IsPlaying);
        var tutorial = TutorialManager.Instance!;
        var arrow = Component.FindObjectOfType<PlayerTutorialNavigator>(true)!;
        // the first step comes due while the couple waits: no pan, no arrow behind the play
        _game.RunSeconds(3);
        Assert.Equal("T00_BuyFirstHouse", tutorial.CurrentStep!.TutorialId);
        Assert.False(tutorial.IsCameraPanOn);
        Assert.False(arrow.IsArrowShown);

        PlayRightAndClaim();

        // Taken after the play and kept, so that the pan and the arrow are checked against this
        // very step even if the current step changed meanwhile.
        var first = tutorial.CurrentStep!;
        Assert.True(_game.Host.RunUntil(() => tutorial.IsCameraPanOn, 3), "no pan to the first pad after the play");
        // The arrow is looked for only after the pan is over and marked as completed on the step.
        Assert.True(_game.Host.RunUntil(() => !tutorial.IsCameraPanOn, 3));
        Assert.True(first.PanCompleted);
        _game.RunSeconds(0.5);
        Assert.True(arrow.IsArrowShown);
        Assert.Same(first.Transform, arrow.Target);
        Assert.True(tutorial.Indicator!.GameObject.ActiveInHierarchy);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void CouplesComeInTurnAcrossARestartAndAnIndexPastTheListStartsOver()
    {
        _game.InitializeStats();
        // With the first play marked as done, the town starts without one, and the game has to be
        // entered through its popup.
        PlayerData.FirstFindHouseMiniGameCompleted = true;
        PlayerData.FindHouseMiniGameRequestIndex = 1;
        PlayerData.TicketAmount = 30;
        _game.Restart();
        new TownRun(_game, On);
        Assert.False(FindHouseMiniGameManager.IsPlaying);
        Nav.Popup!.Register(new PopupParams(GameContentTypes.FindHouseMiniGamePopup, NavigationType.Stack));
        var entry = Component.FindObjectOfType<FindHouseMiniGamePopup>(true)!;
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView == entry, 2));
        _game.Host.Tap(entry.Gate!.RewardedButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => FindHouseMiniGameManager.IsPlaying, 3));
        Assert.Equal("Couple_Yilmaz", Game.CurrentCustomerRequest!.name);
        // Entering through the popup's gate costs 10 of the 30 tickets.
        Assert.Equal(20, PlayerData.TicketAmount);
        Assert.Equal(2, PlayerData.FindHouseMiniGameRequestIndex);

        _game.Restart();
        _game.InitializeStats();
        // Index 7 lies past the end of the list. The start falls back to the first couple and
        // stores 1, the same as after a fresh first play.
        PlayerData.FindHouseMiniGameRequestIndex = 7;
        _game.Restart();
        new TownRun(_game, On);
        // Started directly on the manager, without the popup and its gate, since only the choice
        // of the couple matters here.
        Game.StartMiniGame();
        Assert.Equal("Couple_Rossi", Game.CurrentCustomerRequest!.name);
        Assert.Equal(1, PlayerData.FindHouseMiniGameRequestIndex);
    }

    [Fact]
    public void AResultClosedBeforeItsClaimComesBackSoThePlayEnds()
    {
        new TownRun(_game, On);
        _game.Host.Tap(Tablet.StartButton!.GameObject);
        AnswerFirst(2);
        AnswerSecond(2);
        Assert.True(FindHouseMiniGameEnvironmentManager.Instance!.GoodHouse!.ActiveSelf);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == Result, 12));
        // Closes the result without its claim. The claim is what ends the play, so a result that
        // stayed away would leave the game playing for good.
        Nav.Popup!.CloseNow();
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView == Result, 3), "the result did not come back");
        _game.Host.Tap(Result.ClaimButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => !FindHouseMiniGameManager.IsPlaying, 8));
    }

    [Fact]
    public void AKioskClosedDuringThePlayTakesTheArrowAwayAndTheNextOpenKioskIsShownOnceThePlayEnds()
    {
        // An interval of 1 makes each kiosk entry offer the game, so the first walk to a kiosk is
        // enough to get a play going.
        var run = Characters.KioskTargeterTests.TwoHousesAfterTheTutorial(_game, "{\"FindHouseMiniGameEnabled\":true,\"FindHouseMiniGameKioskInterval\":1}");
        var arrow = Characters.KioskTargeterTests.Arrow;
        var kiosk = run.House.CustomerTrigger!.Transform;
        var other = Characters.KioskTargeterTests.House("N2").CustomerTrigger!.Transform;
        Assert.True(_game.Host.RunUntil(() => arrow.Target == kiosk, 6), "no arrow to the nearest kiosk");
        var entry = Component.FindObjectOfType<FindHouseMiniGamePopup>(true)!;
        run.Town.WalkTo(kiosk.Position, 0.3f);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup!.ActivePopupView == entry, 2), "the kiosk did not offer the game");
        _game.RunSeconds(0.5);
        _game.Host.Tap(entry.Gate!.RewardedButton!.GameObject);
        Assert.True(_game.Host.RunUntil(() => FindHouseMiniGameManager.IsPlaying, 3));

        // the house closes the kiosk the arrow points at: that guidance ends at once, even during the play ...
        run.House.ToggleCustomerTrigger(false);
        // A single frame has to be enough to drop the target.
        _game.Step();
        Assert.Null(arrow.Target);
        Assert.False(arrow.IsArrowShown);
        // ... and the way to the other kiosk waits behind the play
        _game.RunSeconds(6);
        // Six seconds is the limit within which the arrow had to find the first kiosk above, so
        // without the hold it would have shown the other one by now.
        Assert.Null(arrow.Target);
        PlayRightAndClaim();
        Assert.True(_game.Host.RunUntil(() => arrow.Target == other, 2), "the arrow did not show the open kiosk after the play");
        Assert.True(arrow.IsArrowShown);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The sign of the interval does not matter: -50 offers at the 50th entry just as 50 does. Zero
    /// must neither offer nor divide by zero, and int.MinValue has no positive counterpart in an
    /// int, so taking its absolute value would overflow. An offeredAt of 0 stands for no offer at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(-50, 50)]
    [InlineData(0, 0)]
    [InlineData(int.MinValue, 0)]
    public void EveryNthKioskEntryOffersTheGameInsteadOfGuestsAndZeroNever(int interval, int offeredAt)
    {
        _game.InitializeStats();
        PlayerData.FirstFindHouseMiniGameCompleted = true;
        PlayerData.SetCurrencyAmount(500);
        _game.Restart();
        // The settings are cached before the town starts, so that the interval is known from the
        // first entry on.
        StartupRun.CacheSettings("{\"FindHouseMiniGameEnabled\":true,\"FindHouseMiniGameKioskInterval\":" + interval + "}");
        var run = new HouseRun(_game);
        // Completes the steps up to the placed bed; the house then checks its state again, which
        // opens the kiosk for guests.
        foreach (var id in new[] { "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed" }) TutorialStepLink.Resolve(null, id)!.OnTutorialCompleted();
        run.House.CheckHouseState();
        _game.RunSeconds(0.5);
        Assert.False(FindHouseMiniGameManager.IsPlaying);
        var entry = Component.FindObjectOfType<FindHouseMiniGamePopup>(true)!;
        var kiosk = run.House.CustomerTrigger!.Transform.Position;
        // a spot on the player's side of the kiosk, so that the walk there does not cross it
        var away = TownRun.Flat(run.Player.Transform.Position - kiosk);
        // 2.5 units out from the kiosk's centre. Walking there and back makes each round of the
        // loop a new entry.
        var off = kiosk + Vector3.Normalize(away) * 2.5f;
        run.Town.WalkTo(off, 0.3f);
        // The interval counts from this counter, so an entry made before the loop would shift the
        // offer away from round 50.
        Assert.Equal(0, HouseCustomerTrigger.TriggerCount);
        int asked = 0;
        CustomerSpawnManager.Instance!.CustomerPopupRequested += (h, groups, max) => asked++;

        var offered = new List<int>();
        // 51 rounds go one past the interval, which shows that the entry after an offer asks for
        // guests again.
        for (int n = 1; n <= 51; n++)
        {
            run.Town.WalkTo(kiosk, 0.3f);
            _game.Step(3);
            // The popup is closed before walking on, so that it does not stay open into the next
            // round.
            if (Nav.Popup!.ActivePopupView == entry)
            {
                offered.Add(n);
                _game.RunSeconds(0.5);
                _game.Host.Tap(entry.Transform.Find("Card/CloseButton")!.GameObject);
                Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is null, 2));
            }
            run.Town.WalkTo(off, 0.3f);
        }
        Assert.Equal(offeredAt == 0 ? Array.Empty<int>() : new[] { offeredAt }, offered);
        // Each entry does exactly one of the two things: with an interval of 50 that is 1 offer
        // and 50 requests for guests.
        Assert.Equal(51 - offered.Count, asked);
        Assert.Equal(51, HouseCustomerTrigger.TriggerCount);
        Assert.False(FindHouseMiniGameManager.IsPlaying);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The first time the average is ignored, so 123 still gives 50. Later 123 is raised to 125,
    /// while 120 and 0 are multiples of five already and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(true, 123, 50)]
    [InlineData(false, 123, 125)]
    [InlineData(false, 120, 120)]
    [InlineData(false, 0, 0)]
    public void TheRewardBaseIsFiftyTheFirstTimeThenTheAverageRoundedUpToFive(bool first, int average, int expected)
        => Assert.Equal(expected, FindHouseMiniGameManager.RewardBase(first, average));

    /// <summary>
    /// A field's number is the lower edge of its range, and the fields run from high to low: 70
    /// lies above 60 and gives 2, 30 lies between 20 and 60 and gives 3. -70 is below the lowest
    /// edge and still gets the last field's 3. 350 is read as -10, which gives 5.
    /// </summary>
    [Theory]
    [InlineData(70f, 2)]
    [InlineData(0f, 5)]
    [InlineData(-70f, 3)]
    [InlineData(350f, 5)]
    [InlineData(30f, 3)]
    public void TheNeedleAngleSelectsItsField(float angle, int multiplier)
    {
        var fields = new[] { new MultiplierField(2, 60), new MultiplierField(3, 20), new MultiplierField(5, -20), new MultiplierField(3, -60) };
        Assert.Equal(multiplier, FindHouseMiniGameEndPopup.MultiplierAt(fields, angle));
    }

    [Fact]
    public void EveryRightAnswerOfTheTownHasTwoWrongOnesOfItsKind()
    {
        new TownRun(_game, On);
        // CheckRequests returns what it finds wrong, so an empty result means that each couple's
        // questions can be filled. At least two couples are needed for them to come in turn.
        Assert.Empty(Game.CheckRequests());
        Assert.True(Game.CustomerRequests.Count >= 2);
    }
}
