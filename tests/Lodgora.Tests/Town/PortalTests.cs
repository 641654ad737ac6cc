/*
 * Checks the trip between zones: filling an open portal pad, the cloud cover, the move to the
 * arrival point and the saved zone. Most tests set up a save in a first run and restart, since the
 * portal state and LastMap are read back from PlayerData at the next start. Listen records the
 * static MapPortal events in one list, and the tests use both its length and its order to follow
 * the trip. A trip raises three events, so a journey out and back gives six.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class PortalTests : IDisposable
{
    private readonly GameTestHost _game = new();
    /// <summary>
    /// Both kinds of event go into the same list, so the order between them can be checked too.
    /// </summary>
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    private void Listen()
    {
        MapPortal.ZoneChangeStarted += started => _events.Add("ZoneChangeStarted:" + started);
        MapPortal.MapTransitionCompleted += () => _events.Add("MapTransitionCompleted");
    }

    private TownRun StartWithSummerPortalOpen()
    {
        new TownRun(_game);
        TownRun.SetRecord("portal_to_summer", Map.Universal, AreaUnlockState.Unlocked, 3000);
        _game.Restart();
        var run = new TownRun(_game);
        // Listening begins only after the town has started, so the list holds nothing but events
        // of the trip under test.
        Listen();
        Assert.Equal(AreaUnlockState.Unlocked, run.Pad("portal_to_summer").CurrentState);
        return run;
    }

    [Fact]
    public void LeavingAnOpenPortalBeforeItsFillCompletesCancelsTheTrip()
    {
        var run = StartWithSummerPortalOpen();
        var pad = (PortalTrigger)run.Pad("portal_to_summer");
        // 1.7 south of the centre still triggers the pad but lies near its edge, hence the tight
        // tolerance and the short way off.
        run.WalkTo(pad.Transform.Position + new Vector3(0, 0, -1.7f), tolerance: 0.1f);
        Assert.True(pad.IsTriggering);
        _game.RunSeconds(0.4);
        run.WalkTo(pad.Transform.Position + new Vector3(0, 0, -3.5f));
        // The wait is longer than the 2 s within which a completed fill starts a trip in the next
        // test, so a trip that was merely late would show up.
        _game.RunSeconds(3);
        Assert.Empty(_events);
        // LastMap and the troubles switch are both set when a trip begins, so their unchanged
        // values confirm that none did.
        Assert.Equal(0, PlayerData.LastMap);
        Assert.False(PlayerData.NeighborhoodTroublesEnabled);
        Assert.Equal(0f, pad.FillAmount);
    }

    [Fact]
    public void StandingOnAnOpenPortalTakesThePlayerToItsZoneBehindTheClouds()
    {
        var run = StartWithSummerPortalOpen();
        var pad = (PortalTrigger)run.Pad("portal_to_summer");
        var summer = Component.FindObjectsOfType<MapPortal>().Single(p => p.Map == Map.Summer);
        var view = LevelTransitionView.Instance!;
        run.WalkOnto(pad);
        // Stops at the first event to look at the middle of the trip: the new zone is already
        // saved while the player is still frozen.
        Assert.True(_game.Host.RunUntil(() => _events.Count > 0, 2));
        Assert.Equal(new[] { "ZoneChangeStarted:True" }, _events);
        Assert.Equal((int)Map.Summer, PlayerData.LastMap);
        Assert.True(PlayerData.NeighborhoodTroublesEnabled);
        // the player waits behind the clouds: frozen, then put down at the Summer arrival once covered
        Assert.True(run.Player.PlayerMovementController!.IsStopped);
        Assert.True(_game.Host.RunUntil(() => _events.Count == 3, 3));
        Assert.Equal(new[] { "ZoneChangeStarted:True", "MapTransitionCompleted", "ZoneChangeStarted:False" }, _events);
        // The arrival is announced while the screen is still fully covered; the clouds open only
        // afterwards.
        Assert.Equal(1f, view.BackgroundAlpha, 3);
        Assert.Equal(0f, view.LeftCloudX, 2);
        // Flat drops the height, so only the distance along the ground is compared.
        Assert.True(Vector3.Distance(TownRun.Flat(summer.PlayerSpawnPoint!.Position), TownRun.Flat(run.Player.Transform.Position)) < 0.01f);
        Assert.False(run.Player.PlayerMovementController!.IsStopped);
        Assert.True(TutorialManager.Instance!.TutorialSteps.Single(s => s.TutorialId == "T18_GoToSummer").IsTutorialCompleted);
        // the clouds open again and the view hides
        Assert.True(_game.Host.RunUntil(() => !view.IsShown, 2));
        Assert.Equal(LevelTransitionView.OffScreen, view.RightCloudX, 1);

        // and home again through the Summer zone's portal, which is open from the start
        var home = run.Pad("portal_summer_home");
        run.WalkOnto(home);
        // The way home adds three more events to the three already in the list.
        Assert.True(_game.Host.RunUntil(() => _events.Count == 6, 4));
        Assert.Equal(0, PlayerData.LastMap);
        var normal = Component.FindObjectsOfType<MapPortal>().Single(p => p.Map == Map.Normal);
        Assert.True(Vector3.Distance(TownRun.Flat(normal.PlayerSpawnPoint!.Position), TownRun.Flat(run.Player.Transform.Position)) < 0.01f);
    }

    [Fact]
    public void ARestartPutsThePlayerBackIntoTheLastZoneSilently()
    {
        new TownRun(_game);
        PlayerData.LastMap = (int)Map.Summer;
        _game.Restart();
        // Here listening begins before the second start, so an event raised while the town loads
        // would be caught.
        Listen();
        var run = new TownRun(_game);
        var summer = Component.FindObjectsOfType<MapPortal>().Single(p => p.Map == Map.Summer);
        Assert.True(Vector3.Distance(TownRun.Flat(summer.PlayerSpawnPoint!.Position), TownRun.Flat(run.Player.Transform.Position)) < 0.01f);
        Assert.Empty(_events);
        Assert.False(run.Player.PlayerMovementController!.IsStopped);
        Assert.Equal((int)Map.Summer, PlayerData.LastMap);
    }

    /// <summary>
    /// One value lies above the known zones and one below, so both ends of the check are covered.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownSavedZoneLeavesThePlayerInTheNormalZone(int saved)
    {
        new TownRun(_game);
        PlayerData.LastMap = saved;
        _game.Restart();
        var run = new TownRun(_game);
        // An X near 8 is where the player stands in the Normal zone.
        Assert.True(Math.Abs(run.Player.Transform.Position.X - 8) < 0.5f);
        Assert.Empty(_game.Errors);
    }
}
