/*
 * Covers the hired agent who brings guests to free kiosks while a timed boost runs. A boost starts
 * from the agent's pad on a map or from the HUD button; RewardedAgentTimeController counts it down
 * and keeps the seconds left per map in PlayerData, and the agent's behaviour walks to a kiosk and
 * calls a guest. The tests reach the agent in one of two ways: by playing the tutorial steps
 * through in a running town, or by writing a save with those steps done and restarting. They then
 * count requests and compare the saved seconds.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Features;

public sealed class RewardedAgentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The whole tutorial up to the rank-up, which is what makes the Normal agent available.
    /// </summary>
    private static readonly string[] StepsToRankUp =
    {
        "T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest", "T06_GuestPays",
        "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture", "T12_RankUp",
    };

    /// <summary>
    /// Single makes the test fail at once if a map had no zone or two of them.
    /// </summary>
    private static RewardedAgentTimeController Zone(Map map) => Component.FindObjectsOfType<RewardedAgentTimeController>(true).Single(c => c.Map == map);

    private static RewardedAgentUIController Hud => Component.FindObjectOfType<RewardedAgentUIController>(true)!;

    /// <summary>
    /// Needs exactly one saved record for the map: Single throws when it is missing or doubled.
    /// </summary>
    private static int Saved(Map map) => PlayerData.RewardedAgentRemainingTime.Single(r => r.Map == map).RemainingTime;

    /// <summary>The first house bought and furnished, the tutorial ranked up: the Normal agent is there.</summary>
    private HouseRun RankedUpTown()
    {
        var run = new HouseRun(_game);
        // Runs in the order of the manager's own list; the array above only says which steps take
        // part.
        foreach (var step in TutorialManager.Instance!.TutorialSteps.Where(s => StepsToRankUp.Contains(s.TutorialId))) step.OnTutorialCompleted();
        // The steps were completed without playing them, so the house is told to work out its
        // state from them.
        run.House.CheckHouseState();
        _game.RunSeconds(1);
        return run;
    }

    [Fact]
    public void TheFirstStartOnThePadIsFreeAndTheAgentBringsAGuestToTheFreeKiosk()
    {
        var run = RankedUpTown();
        var zone = Zone(Map.Normal);
        Assert.True(zone.IsAgentAvailable);
        int called = 0;
        RewardedAgentTimeController.AssistantCalled += () => called++;
        var brought = new List<HouseController>();
        RewardedAgentBehaviour.AgentCalledCustomer += (h, _) => brought.Add(h);
        Assert.False(Hud.ButtonRoot!.ActiveSelf);

        run.Town.WalkTo(zone.Transform.Position);
        Assert.True(_game.Host.RunUntil(() => called == 1, 2.5));
        Assert.True(PlayerData.RewardedAgentFirstFreeUsed);
        // A start is worth 120 s, and the free one is marked as used at the same moment.
        Assert.Equal(120, Saved(Map.Normal));
        Assert.True(Hud.ButtonRoot.ActiveSelf);
        Assert.False(Hud.Button!.Interactable);
        // Just over a second, so that exactly one tick has gone by: 120 becomes 119, shown as
        // 01:59.
        _game.RunSeconds(1.05);
        Assert.Equal("01:59", Hud.RemainingTimeText!.Value);

        // standing on: nothing more; off and on again while it runs: nothing either
        _game.RunSeconds(3);
        // The way out and back makes a new entry on the pad. The 2.5 s that follow are as long as
        // the first call was allowed to take, so a second one would show.
        run.Town.WalkTo(zone.Transform.Position + new Vector3(0, 0, -3.5f));
        run.Town.WalkTo(zone.Transform.Position);
        _game.RunSeconds(2.5);
        Assert.Equal(1, called);

        Assert.True(_game.Host.RunUntil(() => brought.Count == 1, 40), "the agent never reached the kiosk");
        Assert.Same(run.House, brought[0]);
        // The agent has to stand at the kiosk when the guest is called; the height difference is
        // left out of the distance.
        Assert.InRange(TownRun.Flat(zone.Agent!.Transform.Position - run.House.CustomerTrigger!.Transform.Position).Length(), 0, 1.6f);
        Assert.Equal(1, called);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void AKioskTakenByThePlayerWhileTheAgentWalksToItGetsNoSecondGuest()
    {
        var run = RankedUpTown();
        var zone = Zone(Map.Normal);
        var agent = zone.Agent!;
        var kiosk = run.House.CustomerTrigger!;
        var brought = new List<HouseController>();
        RewardedAgentBehaviour.AgentCalledCustomer += (h, _) => brought.Add(h);
        var accepted = new List<CustomerSpawnData>();
        CustomerCardElement.CustomerSpawned += accepted.Add;

        run.Town.WalkTo(zone.Transform.Position);
        // The agent must be on the way already, otherwise taking the kiosk would test nothing.
        Assert.True(_game.Host.RunUntil(() => agent.TargetKiosk == kiosk, 4), "the agent did not set off");
        // the player gets there first and lets the house himself through the offer phone
        PlayerData.CarouselTutorialPlayed = true;
        var phone = Component.FindObjectOfType<PhonePanelComponent>(true)!;
        run.Town.WalkTo(kiosk.Transform.Position, 0.3f);
        Assert.True(_game.Host.RunUntil(() => phone.IsOpen, 3), "the offer phone did not open");
        _game.RunSeconds(0.6);
        var strip = phone.Carousel!;
        // Finds the first of three cards whose conditions the house fulfils; each drag to the left
        // then moves the carousel on by one card, so pick drags bring it to the centre.
        int pick = Enumerable.Range(0, 3).First(i => strip.Cards[i].FulfillsAllConditions);
        for (int i = 0; i < pick; i++)
        {
            var centre = strip.Rect().GetScreenRect().Center;
            _game.Host.Drag(centre, centre - new Vector2(260, 0), 12);
            _game.RunSeconds(0.4);
        }
        _game.Host.Tap(phone.Rect().GameObject.Transform.Find("Frame/Screen/AcceptButton/ActiveAccept")!.GameObject);
        _game.RunSeconds(0.5);
        Assert.Single(accepted);
        // Accepting a guest closes the kiosk, and that has to make the agent drop his target.
        Assert.False(kiosk.HouseCustomerTriggerActive);
        Assert.True(_game.Host.RunUntil(() => agent.TargetKiosk is null, 1), "the agent still heads for the taken kiosk");

        // Time enough for the agent to have finished the walk, had he gone on with it.
        _game.RunSeconds(15);
        Assert.Empty(brought);
        Assert.False(agent.HasWork);
        Assert.Single(accepted);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void ABoostSavedInWinterGoesOnAfterARestartWithOneCountdown()
    {
        _game.InitializeStats();
        TownRun.CompleteSteps(StepsToRankUp);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("w_house_1", Map.Winter, AreaUnlockState.Unlocked, 2400);
        PlayerData.RewardedAgentFirstFreeUsed = true;
        // Only the winter map gets seconds, so the countdown after the restart has to find the
        // right map by its record.
        PlayerData.RewardedAgentRemainingTime.Add(new AgentRemainingTimeSaveData(Map.Winter, 37));
        _game.Restart();
        new TownRun(_game);
        var winter = Zone(Map.Winter);
        Assert.True(winter.IsCountingDown);
        // Read after the start, because the startup has already used up some of the 37 s.
        int before = Saved(Map.Winter);
        _game.RunSeconds(5);
        // Two countdowns on the same record would take 10 s off here instead of 5.
        Assert.Equal(before - 5, Saved(Map.Winter));
        // Reads as a condition: if the agent has a target kiosk, he must also have work. Without a
        // target either is accepted.
        Assert.True(winter.Agent!.HasWork || winter.Agent.TargetKiosk is null);
        Assert.Equal(0, Saved(Map.Normal));
    }

    [Fact]
    public void APressOfTheHudButtonWhileThePadFillsMakesOneRequestAndOneCountdown()
    {
        _game.InitializeStats();
        TownRun.CompleteSteps(StepsToRankUp);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        // With the free start used up, a request costs 10 tickets. One request leaves 15 of the
        // 25, two would leave 5.
        PlayerData.RewardedAgentFirstFreeUsed = true;
        PlayerData.TicketAmount = 25;
        _game.Restart();
        var town = new TownRun(_game);
        var zone = Zone(Map.Normal);
        int called = 0;
        RewardedAgentTimeController.AssistantCalled += () => called++;
        Assert.True(Hud.ButtonRoot!.ActiveSelf);
        Assert.True(Hud.Button!.Interactable);

        town.WalkTo(zone.Transform.Position);
        _game.RunSeconds(1);
        // The pad has to be partly filled: the press must come while its own request is still on
        // the way.
        Assert.InRange(zone.FillAmount, 0.3f, 0.8f);
        _game.Host.Tap(Hud.Button.GameObject);
        // a second press before the answer (the button is greyed, its handler still asked) changes nothing
        Hud.OnButtonClicked();
        // Long enough for the pad to have filled up, so a second request from there would be
        // counted.
        _game.RunSeconds(4);
        Assert.Equal(1, called);
        Assert.Equal(15, PlayerData.TicketAmount);
        Assert.True(zone.IsCountingDown);
        int now = Saved(Map.Normal);
        _game.RunSeconds(3);
        Assert.Equal(now - 3, Saved(Map.Normal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCountdownStandsStillWhileTheGameIsHeldOrInTheBackground(bool paused)
    {
        var run = RankedUpTown();
        var zone = Zone(Map.Normal);
        run.Town.WalkTo(zone.Transform.Position);
        Assert.True(_game.Host.RunUntil(() => zone.IsCountingDown, 2.5));
        // Two separate ways to stop: the app in the background, or a time scale of zero while
        // frames go on.
        if (paused) _game.Host.Pause(true);
        else _game.World.Time.TimeScale = 0;
        int held = Saved(Map.Normal);
        _game.RunSeconds(10);
        Assert.Equal(held, Saved(Map.Normal));
        if (paused) _game.Host.Pause(false);
        else _game.World.Time.TimeScale = 1;
        // The seconds missed are not caught up afterwards: 2.05 s of play take off two ticks and
        // no more.
        _game.RunSeconds(2.05);
        Assert.Equal(held - 2, Saved(Map.Normal));
    }

    /// <summary>
    /// 3725 s are 1 h 2 min 5 s and show as 02:05: the minutes start over at the hour, and hours
    /// are not shown.
    /// </summary>
    [Theory]
    [InlineData(180, "03:00")]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    public void TheHudShowsMinutesAndSeconds(int seconds, string shown) => Assert.Equal(shown, RewardedAgentUIController.FormatTime(seconds));
}
