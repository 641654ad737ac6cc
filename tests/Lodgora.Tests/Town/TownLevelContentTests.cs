/*
 * Checks the finished town scene against fixed counts: pads, portals, tutorial steps, troubles,
 * touchable objects and money stacks. One started town is searched with the engine's component
 * lookup and the managers' lists, and ids are compared with their distinct count to catch
 * duplicates. Adding or removing town content means changing the matching number here.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class TownLevelContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheTownHoldsEveryPadPortalStepTroubleAndStackOfItsDesign()
    {
        var run = new TownRun(_game);
        var areas = run.Areas;
        var pads = areas.AllPads.ToList();
        Assert.Equal(25, areas.Areas.Count); // 14 houses, 6 staff buildings, 5 feature pads
        Assert.Equal(4, areas.MapUnlockers.Count);
        // Pads are told apart by id and map together, so a repeated pair makes the distinct count
        // smaller and fails.
        Assert.Equal(pads.Count, pads.Select(p => (p.AreaId, p.Map)).Distinct().Count());
        Assert.All(areas.MapUnlockers, m => Assert.Equal(Map.Universal, m.AreaUnlocker!.Map));
        // Counting the houses that have a controller comes first; the next line reads HouseID from
        // each house and would throw on a missing one.
        Assert.Equal(14, pads.OfType<HouseUnlocker>().Count(p => p.GetHouseController() is not null));
        Assert.Equal(14, pads.OfType<HouseUnlocker>().Select(p => p.GetHouseController()!.HouseID).Distinct().Count());

        // every portal pad sits under its zone's arrival
        var portals = Component.FindObjectsOfType<MapPortal>(true);
        // Both sides are sorted, so the order in which the portals are found does not matter.
        Assert.Equal(new[] { Map.Normal, Map.Winter, Map.Summer }.OrderBy(m => m), portals.Select(p => p.Map).OrderBy(m => m));
        // Four pads on three portals match the four map unlockers above, so at least one zone has
        // more than one way out.
        Assert.Equal(4, portals.Sum(p => p.PortalTriggers.Count));

        var steps = TutorialManager.Instance!.TutorialSteps;
        Assert.Equal(19, steps.Count);
        Assert.Equal(19, steps.Select(s => s.TutorialId).Distinct().Count());
        Assert.Equal("T12_RankUp", TutorialManager.Instance!.RankUpTutorialStep!.TutorialId);

        var troubles = Component.FindObjectsOfType<BaseDirtyNeighborhoodBehaviour>(true);
        // 18 is six for each of the three zones, such as 201 to 206 in Summer; the ids must differ
        // because the save stores only the id.
        Assert.Equal(18, troubles.Length);
        Assert.Equal(18, troubles.Select(t => t.Id).Distinct().Count());

        // ten trees and three hydrants a zone, one of each hidden by its zone's fire or broken hydrant
        var touchable = Component.FindObjectsOfType<ObjectTouchTrigger>(true);
        Assert.Equal(30, touchable.Count(t => t.TouchObjectType == TouchObjectType.Tree));
        Assert.Equal(9, touchable.Count(t => t.TouchObjectType == TouchObjectType.Hydrant));
        // The positions are compared exactly, so a fire or broken hydrant must have the very same
        // X and Z as the object it replaces; even a small shift fails.
        Assert.All(troubles.Where(t => t is BurningTreeBehaviour or BrokenHydrantBehaviour), t =>
            Assert.Contains(touchable, o => TownRun.Flat(o.Transform.Position) == TownRun.Flat(t.Transform.Position)));

        var stacks = Component.FindObjectsOfType<MoneyStack>(true);
        Assert.Equal(14, stacks.Length);
        // Each stack needs its own id, so two stacks sharing one fail here even when the total is
        // right.
        Assert.Equal(14, stacks.Select(s => s.StackId).Distinct().Count());
        Assert.Empty(_game.Errors);
    }
}
