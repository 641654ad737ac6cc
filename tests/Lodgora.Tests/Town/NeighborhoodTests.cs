/*
 * Checks how neighbourhood troubles open, lower the happiness score, get cleared by the player and
 * come back after a restart. Each test starts a town through TownRun with the SwitchOn settings,
 * then either lets game time pass or opens troubles directly by id. Results are read from
 * NeighborhoodManager, from the trouble components in the scene and from PlayerData, the save that
 * carries over a Restart. The town has to be running before a trouble or pad is looked up, because
 * the lookups search its scene.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class NeighborhoodTests : IDisposable
{
    private const string SwitchOn = "{\"NeighborhoodDirtEnabled\":true}";
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single throws when an id is missing or used twice, so a wrong id fails here and not in a
    /// later assertion.
    /// </summary>
    private static BaseDirtyNeighborhoodBehaviour Trouble(int id) => Component.FindObjectsOfType<BaseDirtyNeighborhoodBehaviour>(true).Single(t => t.Id == id);

    private static int OpenCount() => Component.FindObjectsOfType<BaseDirtyNeighborhoodBehaviour>(true).Count(t => t.IsActive);

    [Fact]
    public void TroublesStartOnlyAfterTheFirstZoneChangeOneIntervalAfterArrival()
    {
        // This first run only provides a started game whose save can be edited; the restart then
        // lets the second run load the portal as already open.
        new TownRun(_game);
        TownRun.SetRecord("portal_to_summer", Map.Universal, AreaUnlockState.Unlocked, 3000);
        _game.Restart();
        var run = new TownRun(_game, SwitchOn);
        var manager = NeighborhoodManager.Instance!;
        Assert.Equal(120f, manager.DirtFrequency);
        // 130 s is longer than the 120 s interval, so a count of zero shows that time before the
        // first zone change does not count.
        _game.RunSeconds(130);
        Assert.Equal(0, OpenCount());

        run.WalkOnto(run.Pad("portal_to_summer"));
        bool arrived = false;
        // The event fires with true when the trip begins and false when it ends, so the flag
        // latches only on the end.
        MapPortal.ZoneChangeStarted += started => arrived |= !started;
        Assert.True(_game.Host.RunUntil(() => arrived, 5));
        // 119 s and then 2 s more bracket the 120 s mark from both sides, counted from the
        // arrival.
        _game.RunSeconds(119);
        Assert.Equal(0, OpenCount());
        _game.RunSeconds(2);
        var open = Component.FindObjectsOfType<BaseDirtyNeighborhoodBehaviour>(true).Where(t => t.IsActive).ToList();
        Assert.Single(open);
        Assert.InRange(open[0].Id, 201, 206);
        // it counts once its opening has played (the dog takes a few seconds)
        _game.RunSeconds(8);
        Assert.Equal(new[] { open[0].Id }, PlayerData.ActiveNeighborhoodTroubles.ToArray());
    }

    [Fact]
    public void HappinessFallsWithOpenTroublesAndComesBackWhenTheyAreCleared()
    {
        var run = new TownRun(_game, SwitchOn);
        var manager = NeighborhoodManager.Instance!;
        var happiness = new List<float>();
        NeighborhoodManager.OnTotalHappinessChanged += happiness.Add;
        // Happiness starts from 100: 100 - 20 = 80, then 80 - 15 = 65.
        Trouble(105).Open(); // burning tree, 20
        Trouble(104).Open(); // hydrant, 15
        Assert.Equal(65, manager.TotalHappiness);
        Assert.Equal(HappinessStatus.Normal, manager.HappinessStatus);
        Trouble(101).Open(); // manhole, 15
        Trouble(103).Open(); // bench, 10
        // The manhole's 15 is not taken at once, so a second passes before the total is checked:
        // 65 - 15 - 10 = 40.
        _game.RunSeconds(1);
        Assert.Equal(40, manager.TotalHappiness);
        Assert.Equal(HappinessStatus.Sad, manager.HappinessStatus);

        // the player clears the bench (10 s) by standing on it; leaving after 4 s keeps the progress
        var bench = Trouble(103);
        run.WalkTo(bench.Transform.Position);
        Assert.Equal(StateType.NeighborhoodInteraction, run.Player.CurrentState);
        _game.RunSeconds(4);
        run.WalkTo(bench.Transform.Position + new Vector3(-4, 0, 0));
        // 4 s of 10 s is a fill of 0.4; the range leaves room for the moments spent stepping on
        // and off.
        Assert.InRange(bench.Fill, 0.38f, 0.45f);
        Assert.True(bench.IsActive);
        // Time spent away must neither add to the progress nor wear it down, which the remaining
        // time of about 6 s then confirms.
        _game.RunSeconds(5);
        run.WalkTo(bench.Transform.Position);
        Assert.InRange(bench.RemainingTime, 5.5f, 6.2f);
        // 5.4 s is just under the lowest remaining time allowed above (5.5), and one more second
        // goes past the highest (6.2).
        _game.RunSeconds(5.4);
        Assert.True(bench.IsActive);
        _game.RunSeconds(1);
        Assert.False(bench.IsActive);
        Assert.Equal(50, manager.TotalHappiness);
        Assert.Equal(StateType.Idle, run.Player.CurrentState);
        Assert.Equal(new[] { 105, 104, 101 }, PlayerData.ActiveNeighborhoodTroubles.ToArray());
        // The bench reports before the manhole although it was opened after it: 65 - 10 = 55, then
        // 55 - 15 = 40, and clearing the bench gives 40 + 10 = 50.
        Assert.Equal(new float[] { 80, 65, 55, 40, 50 }, happiness);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: 40 is Sad and 45 Normal, 70 is Normal and 75
    /// Happy.
    /// </summary>
    [Theory]
    [InlineData("105,104,101,103", 40, HappinessStatus.Sad)]
    [InlineData("105,104,103,106", 45, HappinessStatus.Normal)]
    [InlineData("105,103", 70, HappinessStatus.Normal)]
    [InlineData("104,103", 75, HappinessStatus.Happy)]
    public void TheMoodFollowsTheThresholds(string troubles, int happiness, HappinessStatus mood)
    {
        new TownRun(_game, SwitchOn);
        var manager = NeighborhoodManager.Instance!;
        foreach (var id in troubles.Split(',').Select(int.Parse)) Trouble(id).Open();
        _game.RunSeconds(1);
        Assert.Equal(happiness, manager.TotalHappiness);
        Assert.Equal(mood, manager.HappinessStatus);
    }

    [Fact]
    public void ArrivingInAZoneResetsHappinessAndReopensThatZonesSavedTroubles()
    {
        new TownRun(_game, SwitchOn);
        Trouble(104).Open();
        // Trouble 204 belongs to Summer but is opened from the Normal zone, so the save holds ids
        // of two zones.
        Trouble(204).Open();
        TownRun.SetRecord("portal_to_summer", Map.Universal, AreaUnlockState.Unlocked, 3000);
        _game.Step(2);
        _game.Restart();
        var run = new TownRun(_game, SwitchOn);
        Assert.Equal(new[] { 104, 204 }, PlayerData.ActiveNeighborhoodTroubles.ToArray());
        // the start reopens the saved troubles of the zone the player is in, and only those
        Assert.True(Trouble(104).IsActive);
        Assert.False(Trouble(204).IsActive);
        run.WalkOnto(run.Pad("portal_to_summer"));
        // LastMap changes as soon as the trip begins, so the wait also needs the player to be free
        // to move, which happens on arrival.
        Assert.True(_game.Host.RunUntil(() => PlayerData.LastMap == (int)Map.Summer && !run.Player.PlayerMovementController!.IsStopped, 5));
        var manager = NeighborhoodManager.Instance!;
        // Only the Summer trouble counts now: 100 - 15 = 85. Trouble 104 stays in the save but no
        // longer lowers the total.
        Assert.Equal(85, manager.TotalHappiness);
        Assert.True(Trouble(204).IsActive);
        Assert.Equal(new[] { 104, 204 }, PlayerData.ActiveNeighborhoodTroubles.ToArray());
    }
}
