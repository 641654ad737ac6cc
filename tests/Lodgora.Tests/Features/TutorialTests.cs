/*
 * Drives the tutorial through a simulated town and checks which step is current, where the arrow
 * points and what the saved progress says. Most tests start the town through a run helper, on a
 * fresh save or one seeded by StartWith, then move the game on by stepping time, walking the
 * player, tapping or completing steps directly. A step becomes current before its delayed start is
 * announced and the arrow turns to it, so many checks wait for both. The manager, the arrow and
 * the player data are reached through static members, so a town must be started before Tutorial,
 * Arrow or Step is used.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Startup;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Features;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host,
    /// and Dispose releases it afterwards.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use instead of being stored, so it gives the current manager even after
    /// StartWith has restarted the game.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    private static PlayerTutorialNavigator Arrow => Component.FindObjectOfType<PlayerTutorialNavigator>(true)!;

    /// <summary>
    /// Matches by prefix, so "T07" finds "T07_CollectRent". The helper and make-one-bed steps are
    /// appended because they are held in properties of their own. A step trimmed from the list is
    /// not found, and First then throws.
    /// </summary>
    private TutorialStep Step(string shortId) => Tutorial.TutorialSteps.Concat(new[] { Tutorial.HelperTutorialStep!, Tutorial.Make1BedTutorialStep! })
        .First(s => s.TutorialId.StartsWith(shortId));

    /// <summary>A town started on a save the given changes made.</summary>
    private TownRun StartWith(Action seed, Action? beforeStart = null)
    {
        // The order matters: the stats exist before the seed changes them, the restart comes after
        // the seed, and beforeStart runs between the restart and the town's start, so a handler it
        // subscribes is in place when the start raises its events.
        _game.InitializeStats();
        seed();
        _game.Restart();
        beforeStart?.Invoke();
        return new TownRun(_game);
    }

    [Fact]
    public void AFirstStartPansToTheFirstPadAndGuidesThePlayerThereThenToTheToilet()
    {
        var start = new StartupRun(_game);
        start.RunToLateInitialized();
        // Taken at the end of late initialization, when no step is current yet. The first step
        // must follow about two seconds after this moment, hence the range of 1.95 to 2.1 below.
        double late = _game.World.Time.UnscaledTimeExact;
        Assert.Equal(19, PlayerData.TutorialStatusSave.Count);
        Assert.All(PlayerData.TutorialStatusSave, r => Assert.False(r.IsTutorialCompleted));
        Assert.Null(Tutorial.CurrentStep);

        Assert.True(_game.Host.RunUntil(() => Tutorial.CurrentStep is not null, 3));
        Assert.InRange(_game.World.Time.UnscaledTimeExact - late, 1.95, 2.1);
        var first = Tutorial.CurrentStep!;
        Assert.Equal("T00_BuyFirstHouse", first.TutorialId);

        // the pan: the camera goes over to the pad, holds, and comes back to the player
        Assert.True(_game.Host.RunUntil(() => Tutorial.IsCameraPanOn, 1));
        var camera = Camera.Main!;
        // One and a half seconds in, the pan is still on and the camera is holding over the pad.
        // The camera stands back from what it looks at along Z, so 12.6186 is added before the two
        // positions are compared on the ground plane.
        _game.RunSeconds(1.5);
        Assert.True(Tutorial.IsCameraPanOn);
        Assert.InRange(TownRun.Flat(camera.Transform.Position + new Vector3(0, 0, 12.6186f) - first.Transform.Position).Length(), 0, 0.5f);
        Assert.True(_game.Host.RunUntil(() => !Tutorial.IsCameraPanOn, 1));
        Assert.True(first.PanCompleted);

        // marker bobbing over the pad, arrow by the player
        _game.RunSeconds(1.5);
        var marker = Tutorial.Indicator!;
        Assert.True(marker.GameObject.ActiveInHierarchy);
        Assert.InRange(TownRun.Flat(marker.Position - first.Transform.Position).Length(), 0, 0.01f);
        var heights = new List<float>();
        // One sample could land anywhere in the bob, so sixty frames are collected. The lowest and
        // highest together show that the marker stays between 1.49 and 2.51 above the pad and
        // really moves.
        for (int i = 0; i < 60; i++) { _game.Step(); heights.Add(marker.Position.Y - first.Transform.Position.Y); }
        Assert.InRange(heights.Min(), 1.49f, 2.2f);
        Assert.InRange(heights.Max(), 2.0f, 2.51f);
        Assert.Same(first.Transform, Arrow.Target);
        Assert.True(Arrow.IsArrowShown);

        // Passing the existing start lets the walking helper carry on with the town already
        // running.
        var run = new TownRun(_game, start);
        run.WalkOnto(run.Pad("n_house_1"));
        Assert.True(_game.Host.RunUntil(() => first.IsTutorialCompleted, 5));
        Assert.True(PlayerData.TutorialStatusSave.Single(r => r.TutorialId == first.TutorialId).IsTutorialCompleted);
        Assert.Equal("T01_CleanToilet", Tutorial.CurrentStep!.TutorialId);
        // The next step is current at once, but the arrow turns to it only after a delay, so the
        // target is waited for.
        Assert.True(_game.Host.RunUntil(() => Arrow.Target == Tutorial.CurrentStep.Transform, 1.5));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    // a helper already built drops the two early counter steps; security built drops three more
    [InlineData(new[] { "T13_HireHelp" }, 17, 8)]
    [InlineData(new[] { "T13_HireHelp", "T16_BuildSecurity" }, 14, 8)]
    [InlineData(new string[0], 19, 10)]
    public void AnOldSaveTrimsTheListAndThePositionsShift(string[] done, int count, int secondHouseAt)
    {
        // T10 is always marked done as well, which gives the index check one completed step to
        // find. From the full 19 steps with T10 at 10, a built helper leaves 17 with T10 at 8.
        // Security then leaves 14 with T10 still at 8, so its three dropped steps lie after T10.
        StartWith(() => TownRun.CompleteSteps(done.Append("T10_BuySecondHouse").ToArray()));
        Assert.Equal(count, Tutorial.TutorialSteps.Count);
        Assert.Equal("T10_BuySecondHouse", Tutorial.TutorialSteps[secondHouseAt].TutorialId);
        Assert.True(Tutorial.CheckTutorialCompletedByIndex(secondHouseAt));
        Assert.False(Tutorial.CheckTutorialCompletedByIndex(0));
        // An index equal to the count is one past the last step and must answer false instead of
        // throwing.
        Assert.False(Tutorial.CheckTutorialCompletedByIndex(count));
        // Counts only records whose step is still in the list, so leftover records of trimmed
        // steps would not upset the result.
        Assert.Equal(count, PlayerData.TutorialStatusSave.Count(r => Tutorial.TutorialSteps.Any(s => s.TutorialId == r.TutorialId)));
    }

    [Fact]
    public void ARankedUpOldSaveHasTheRankUpStepDoneBeforeTheTaskChainStarts()
    {
        // Stays null if the event never fires, and Assert.True fails on null, so the test also
        // proves that Initialized was raised.
        bool? doneAtInitialized = null;
        // The record is read inside the handler because a check after the start could not tell
        // whether the step was done before or after the event.
        StartWith(() => PlayerData.PrizeBoxLevel = 1,
            () => TutorialManager.Initialized += () => doneAtInitialized = PlayerData.TutorialStatusSave.Single(r => r.TutorialId == "T12_RankUp").IsTutorialCompleted);
        Assert.True(doneAtInitialized);
        Assert.True(Tutorial.RankUpTutorialStep!.IsTutorialCompleted);
    }

    [Fact]
    public void OnlyGuestsAcceptedWhileTheTwoTenantStepIsCurrentCount()
    {
        StartWith(() => TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed",
            "T05_AcceptGuest", "T06_GuestPays"));
        Assert.Equal("T07_CollectRent", Tutorial.CurrentStep!.TutorialId);
        // The same offer is raised three times in this test. The first comes while the rent step
        // is current and must leave the progress at zero.
        var offer = new CustomerSpawnData("guest", null, "", new List<AIData>(), null, 10, null);
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Assert.Equal(0, PlayerData.GetTenantsTutorialProgress);

        // (no bed of this save is left to make, so the make-the-bed step after the rent is passed)
        Step("T07").OnTutorialCompleted();
        // Waits for the arrow too, since a step can be current before it has started.
        Assert.True(_game.Host.RunUntil(() => Tutorial.CurrentStep?.TutorialId == "T09_Get2Tenants" && Arrow.Target == Tutorial.CurrentStep.Transform, 1.5));
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Assert.False(Step("T09").IsTutorialCompleted);
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Assert.True(Step("T09").IsTutorialCompleted);
        // Two, not three: the guest accepted during the rent step was not counted. Had it been,
        // the first acceptance here would already have completed the step.
        Assert.Equal(2, PlayerData.GetTenantsTutorialProgress);
    }

    [Fact]
    public void AStepDoneWhileAPopupIsOpenStartsTheNextOneASecondAfterItClosesOnce()
    {
        StartWith(() => TownRun.CompleteSteps("T00_BuyFirstHouse"));
        var toilet = Tutorial.CurrentStep!;
        Assert.Equal("T01_CleanToilet", toilet.TutorialId);
        int started = 0;
        TutorialManager.TutorialStarted += _ => started++;

        Nav.Popup!.Register(GameContentTypes.SettingsPopup);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is not null, 2));
        toilet.OnTutorialCompleted();
        // Three seconds is well past the usual one-second delay, so a count of zero shows that the
        // open popup is holding the start back, even though the current step has already moved on.
        _game.RunSeconds(3);
        Assert.Equal(0, started);
        Assert.Equal("T02_BuyBed", Tutorial.CurrentStep!.TutorialId);
        Nav.Popup.Close();
        double closed = _game.World.Time.UnscaledTimeExact;
        Assert.True(_game.Host.RunUntil(() => started == 1, 3));
        Assert.InRange(_game.World.Time.UnscaledTimeExact - closed, 0.9, 1.6);
        // the pan of the new step waits for no popup and plays now
        Assert.True(_game.Host.RunUntil(() => Tutorial.IsCameraPanOn, 1));
        Assert.True(_game.Host.RunUntil(() => !Tutorial.IsCameraPanOn, 3));

        // Closing a second popup would start the step again if the wait on the first were still
        // listening, so the count must stay at one.
        Nav.Popup.Register(GameContentTypes.SettingsPopup);
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is not null, 2));
        Nav.Popup.Close();
        _game.RunSeconds(2);
        Assert.Equal(1, started);
    }

    [Fact]
    public void AStepDoneBeforeItsDelayedStartLeavesTheTutorialOnTheStepAfterIt()
    {
        StartWith(() => TownRun.CompleteSteps("T00_BuyFirstHouse"));
        var started = new List<string>();
        TutorialManager.TutorialStarted += started.Add;
        Step("T01").OnTutorialCompleted();
        // Half a second falls inside the one-second delay, so T02 is completed while its start is
        // still pending. That start must be dropped: only T03 appears in the list, and T02 is
        // never announced.
        _game.RunSeconds(0.5);
        Step("T02").OnTutorialCompleted();
        _game.RunSeconds(3);
        Assert.Equal(new[] { "T03_OpenBedBox" }, started);
        Assert.Equal("T03_OpenBedBox", Tutorial.CurrentStep!.TutorialId);
        Assert.Same(Tutorial.CurrentStep.Transform, Arrow.Target);
        // the counters and the next completion still move it on
        Step("T03").OnTutorialCompleted();
        Assert.True(_game.Host.RunUntil(() => started.Count == 2, 2));
        Assert.Equal("T04_PlaceBed", started[^1]);
    }

    [Fact]
    public void TheArrowHidesNearItsTargetAndTheKioskNeverTakesOverTheTutorial()
    {
        var run = new TownRun(_game);
        // Long enough for the first step's start, about two seconds after initialization, to have
        // pointed the arrow at its target.
        run.Game.RunSeconds(2.5);
        var target = Tutorial.CurrentStep!.Transform;
        Assert.Same(target, Arrow.Target);
        // The arrow is hidden at one unit from the target and shown at 3.5, so the hiding distance
        // lies somewhere between.
        run.WalkTo(target.Position + new Vector3(0, 0, -1f));
        _game.Step();
        Assert.False(Arrow.IsArrowShown);
        run.WalkTo(target.Position + new Vector3(0, 0, -3.5f));
        _game.Step();
        Assert.True(Arrow.IsArrowShown);

        var kiosk = Component.FindObjectsOfType<HouseController>(true).First().Transform;
        // With the third argument true, the call must not replace the tutorial's target, and
        // Stop(true) must not clear it. With false, as further down, the new target takes over
        // until Stop(false) brings the tutorial's back.
        Arrow.Initialize(run.Player, kiosk, true, 2.5f);
        Assert.Same(target, Arrow.Target);
        Arrow.Stop(true);
        Assert.Same(target, Arrow.Target);
        // a furniture guidance replaces it, and when it ends the tutorial's comes back
        Arrow.Initialize(run.Player, kiosk, false, 10f);
        Assert.Same(kiosk, Arrow.Target);
        Arrow.Stop(false);
        Assert.Same(target, Arrow.Target);
        Assert.True(Arrow.Enabled);
    }

    [Fact]
    public void TwoHintsShownAtOnceHoldTheKioskOffUntilTheLastOneGoes()
    {
        var run = new HouseRun(_game);
        // Completes the steps in the running session instead of seeding a save, because HouseRun
        // has already started the town.
        foreach (var id in new[] { "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed" }) TutorialStepLink.Resolve(null, id)!.OnTutorialCompleted();
        run.House.CheckHouseState();
        _game.RunSeconds(0.5);
        var kiosk = run.House.CustomerTrigger!.Transform.Position;
        var off = kiosk + new Vector3(-2.5f, 0, 0);
        // Walks onto the kiosk, waits a moment and leaves again, so that each call is a fresh
        // entry. Staying there would not show whether a new visit is answered.
        void Visit()
        {
            run.Town.WalkTo(kiosk, 0.3f);
            _game.RunSeconds(0.3);
            run.Town.WalkTo(off, 0.3f);
        }
        // Starts away from the kiosk, and the counter is hooked up only afterwards, so requests
        // made on the way here are not counted.
        run.Town.WalkTo(off, 0.3f);
        _game.RunSeconds(0.5);
        int asked = 0;
        CustomerSpawnManager.Instance!.CustomerPopupRequested += (h, groups, max) => asked++;

        // the cargo button's hint and a second one over the agent's button
        var cargo = Component.FindObjectOfType<RewardedCargoUIController>(true)!.TutorialMask!;
        var agentButton = Component.FindObjectOfType<RewardedAgentUIController>(true)!;
        var second = TutorialUIMaskBehaviour.Build(agentButton.Transform, agentButton.Button!.Rect());
        cargo.GameObject.SetActive(true);
        second.GameObject.SetActive(true);
        Assert.True(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        // The hand's height is compared half a second apart to show that it is animated while the
        // hint is up.
        float lifted = second.Hand!.AnchoredPosition.Y;
        _game.RunSeconds(0.5);
        Assert.NotEqual(lifted, second.Hand.AnchoredPosition.Y);
        Visit();
        Assert.Equal(0, asked);

        // Hiding one of two hints must leave the mask active, so the hints are counted and not
        // kept as a single on/off flag.
        cargo.GameObject.SetActive(false);
        Assert.True(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        Visit();
        Assert.Equal(0, asked);

        // a hint taken away while shown gives its share back; showing it again counts once
        EngineObject.Destroy(second.GameObject);
        // A frame passes before the check so that the destruction can take effect.
        _game.Step();
        Assert.False(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        Visit();
        Assert.Equal(1, asked);
        cargo.GameObject.SetActive(true);
        cargo.GameObject.SetActive(false);
        // Hiding a hint that is already hidden must change nothing: one show and two hides still
        // end with no active mask.
        cargo.GameObject.SetActive(false);
        Assert.False(TutorialUIMaskBehaviour.IsTutorialMaskActive());
        Assert.Empty(_game.Errors);
    }

    /// <summary>Walks to the house's kiosk, waits for the phone's cards and taps ACCEPT on the first offer.</summary>
    private void AcceptAGuestAtTheKiosk(HouseRun run)
    {
        // Needs a house ready to take a guest. The player comes from three units away so that the
        // kiosk is entered anew, and goes back there at the end so that the next call can enter it
        // again.
        var phone = _game.World.FindObjectOfType<PhonePanelComponent>(true)!;
        var kiosk = run.House.CustomerTrigger!.Transform.Position;
        run.Town.WalkTo(kiosk + new Vector3(0, 0, 3f), 0.3f);
        run.Town.WalkTo(kiosk, 0.3f);
        Assert.True(_game.Host.RunUntil(() => phone.IsOpen, 5), "the phone did not open");
        _game.RunSeconds(1.0);
        // the first opening sweeps over the cards: a tap on the strip ends it on the first card
        if (phone.Carousel!.TutorialPlaying) _game.Host.Tap(Lodgora.Tests.Navigation.NavigationScene.Find(phone.GameObject, "SweepBlocker"));
        _game.Host.Tap(phone.SelectButton!.GameObject);
        // Checked without stepping a frame: the tap itself must close the phone.
        Assert.False(phone.IsOpen);
        run.Town.WalkTo(kiosk + new Vector3(0, 0, 3f), 0.3f);
    }

    private void MakeTheBed(HouseRun run)
    {
        // Needs a bed in the slot. The player stands 1.1 units beside it until none of its points
        // is dirty, for at most eight seconds, then leaves the house, so callers carry on from
        // outside.
        var bed = run.Slot(HouseObjectType.Bed).ActiveObject!;
        run.WalkInsideTo(bed.Transform.Position + new Vector3(-1.1f, 0, 0));
        Assert.True(_game.Host.RunUntil(() => bed.InteractionPoints.All(p => p.ObjectState != ObjectState.Dirty), 8), "the bed was not made");
        run.WalkOut();
    }

    [Fact]
    public void AFirstStartReachesTheSecondHouseByWalkingAndTappingWhenTheBedIsMadeBeforeItsStep()
    {
        var run = new HouseRun(_game);
        var house = run.House;
        // Gives an empty text when no step is current, so it can serve in comparisons and failure
        // messages without throwing.
        string Current() => Tutorial.CurrentStep?.TutorialId ?? "";
        // True only once the step is current and the arrow points at it, that is, once it has been
        // started and not merely reached.
        bool ShownAt(string id) => Current() == id && Arrow.Target == Tutorial.CurrentStep!.Transform;
        Assert.True(Step("T00").IsTutorialCompleted);

        Assert.True(_game.Host.RunUntil(() => ShownAt("T01_CleanToilet"), 4));
        var toilet = run.Slot(HouseObjectType.Toilet);
        run.WalkInsideTo(toilet.Transform.Position + new Vector3(-1.1f, 0, 0));
        _game.RunSeconds(3.6);
        run.WalkOut();

        Assert.True(_game.Host.RunUntil(() => ShownAt("T02_BuyBed"), 6), Current());
        var bed = FurnishingTests.BuyAtStorePad(_game, run.Town, house, ObjectTier.Tier1);
        var box = FurnishingTests.BoxOnTheGround(_game, bed);
        Assert.True(_game.Host.RunUntil(() => ShownAt("T03_OpenBedBox"), 6), Current());
        run.Town.WalkTo(box.Transform.Position, 0.4f);
        _game.RunSeconds(2.0);
        var mover = _game.World.FindObjectsOfType<ObjectMover>().Single(m => m.MovingObject == bed);
        FurnishingTests.PushIntoSlot(_game, run.Town, mover, run.Slot(HouseObjectType.Bed));

        Assert.True(_game.Host.RunUntil(() => ShownAt("T05_AcceptGuest"), 6), Current());
        AcceptAGuestAtTheKiosk(run);
        Assert.True(_game.Host.RunUntil(() => house.InitializedCustomers.Count == 1, 20), "the taxi brought nobody");
        // Read once from the bed now in the slot and reused to the end of the test, which relies
        // on that bed staying in place.
        var bedPoints = run.Slot(HouseObjectType.Bed).ActiveObject!.InteractionPoints;
        // The long limit covers the guest's whole stay. It waits only for the step to become
        // current; the arrow gets its own short wait next.
        Assert.True(_game.Host.RunUntil(() => Current() == "T07_CollectRent", 400), Current());
        Assert.True(_game.Host.RunUntil(() => ShownAt("T07_CollectRent"), 3), Current());
        // the guest left the bed clean, or the player made it before the rent: either way nothing is left to make
        if (bedPoints.Any(p => p.ObjectState == ObjectState.Dirty)) MakeTheBed(run);
        run.Town.WalkTo(Tutorial.CurrentStep!.Transform.Position, 0.5f);
        Assert.True(_game.Host.RunUntil(() => Step("T07").IsTutorialCompleted, 3));
        _game.Step();
        Assert.DoesNotContain(bedPoints, p => p.ObjectState == ObjectState.Dirty);

        // the tutorial never sends the player to a bed with nothing to make
        for (int i = 0; i < 240 && Current() != "T09_Get2Tenants"; i++)
        {
            _game.Step();
            // Checked on each frame, because the make-the-bed step could appear only briefly. It
            // may be shown only while some point is dirty.
            if (ShownAt("T08_MakeBed")) Assert.Contains(bedPoints, p => p.ObjectState == ObjectState.Dirty);
        }
        // The loop also ends after 240 frames, so this tells reaching T09 apart from running out
        // of time.
        Assert.Equal("T09_Get2Tenants", Current());

        // two more guests, one after the other, then the rent pays for the second house's pad
        for (int guest = 0; guest < 2; guest++)
        {
            // The house must be empty and its kiosk enabled before another guest can be accepted,
            // and a bed left dirty is made first.
            Assert.True(_game.Host.RunUntil(() => house.InitializedCustomers.Count == 0 && house.CustomerTrigger!.Enabled, 400), "the house never emptied");
            if (bedPoints.Any(p => p.ObjectState == ObjectState.Dirty)) MakeTheBed(run);
            AcceptAGuestAtTheKiosk(run);
        }
        Assert.True(_game.Host.RunUntil(() => ShownAt("T10_BuySecondHouse"), 3), Current());
        Assert.True(_game.Host.RunUntil(() => house.InitializedCustomers.Count == 0, 400));
        // Rent lies in stacks on the ground, so it is picked up before the walk to the pad. If the
        // money falls short, the message below gives the pad's price and the player's currency.
        foreach (var stack in _game.World.FindObjectsOfType<MoneyStack>().Where(s => s.StackAmount > 0)) run.Town.WalkTo(stack.Transform.Position, 0.5f);
        var pad = run.Town.Pad("n_house_2");
        run.Town.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => Step("T10").IsTutorialCompleted, 10), "paid " + pad.GetTotalValue() + " with " + PlayerData.CurrencyAmount);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheTextCardHidesWhenMadeAndFoldsAwayBehindItsTick()
    {
        // Created only for its effect: it starts the town in which the card exists.
        new TownRun(_game);
        var card = TutorialTextCardController.Instance!;
        var bg = card.CardBg!;
        var tick = card.CompletedImage!;
        Assert.False(bg.GameObject.ActiveSelf);
        Assert.Equal(0f, tick.LocalScale.X);
        Assert.Equal(0f, bg.SizeDelta.Y);

        // shown again at its full height, then closed
        bg.GameObject.SetActive(true);
        // The card starts folded to zero height, so its full height is restored by hand before
        // closing is tested.
        bg.SizeDelta = new Vector2(bg.SizeDelta.X, card.CardHeight);
        int done = 0;
        card.CloseTutorial(() => done++);
        // Follows the closing in three samples. At 0.25 seconds the tick is growing and the card
        // is at full height; at 0.75 the tick is full and the card is partly folded; at 1.1 the
        // callback has run once, the card is hidden and the tick is back to zero.
        _game.RunSeconds(0.25);
        Assert.InRange(tick.LocalScale.X, 0.2f, 0.8f);
        Assert.Equal(card.CardHeight, bg.SizeDelta.Y);
        _game.RunSeconds(0.5);
        Assert.Equal(1f, tick.LocalScale.X, 3);
        Assert.InRange(bg.SizeDelta.Y, 1f, card.CardHeight - 1f);
        Assert.Equal(0, done);
        _game.RunSeconds(0.35);
        Assert.Equal(1, done);
        Assert.False(bg.GameObject.ActiveSelf);
        Assert.Equal(0f, tick.LocalScale.X);
    }
}
