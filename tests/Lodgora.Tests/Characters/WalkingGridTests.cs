/*
 * Starts a town where the helper building is next to buy, pays for it by walking onto its pad, and
 * checks that the ground under it turns from walkable to blocked in the A* graph.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

/// <summary>Obstacles that appear in play block the characters' walking grid.</summary>
public sealed class WalkingGridTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_staff_building_paid_in_play_blocks_the_grid_half_a_second_after_it_appears()
    {
        new TownRun(_game);
        TownRun.SetRecord("n_house_1", Map.Normal, AreaUnlockState.Unlocked, 50);
        TownRun.SetRecord("n_house_2", Map.Normal, AreaUnlockState.Unlocked, 100);
        TownRun.SetRecord("n_helper", Map.Normal, AreaUnlockState.Locked, 395);
        TownRun.CompleteSteps("T00_BuyFirstHouse", "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed", "T05_AcceptGuest",
            "T06_GuestPays", "T07_CollectRent", "T08_MakeBed", "T09_Get2Tenants", "T10_BuySecondHouse", "T11_Buy2Furniture", "T12_RankUp");
        PlayerData.SetCurrencyAmount(500);
        // Records, steps and money are written before the restart so that the new town starts from
        // them; the pad and graph are fetched only afterwards, from that town.
        _game.Restart();
        var run = new TownRun(_game);
        var pad = run.Pad("n_helper");
        Assert.Equal(AreaUnlockState.Locked, pad.CurrentState);
        var building = pad.GetComponentsInChildren<HelperEmployeeManagementController>(true).Single().Transform.Parent!;
        Assert.False(building.GameObject.ActiveSelf);
        var graph = AStarManager.Instance!.GetGraph(Map.Normal)!;
        var middle = building.Position;
        // Without this check, ground blocked from the outset would pass the later one.
        Assert.True(graph.IsWalkable(middle), "the ground of the building was not free before it stood");

        run.WalkOnto(pad);
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 3));
        Assert.True(building.GameObject.ActiveInHierarchy);
        // The limit of 1.5 leaves a second to spare over the expected half-second delay.
        Assert.True(_game.Host.RunUntil(() => !graph.IsWalkable(middle), 1.5), "the grid never learnt the building");
        // A point off the middle on both axes shows that an area is blocked, not just one node.
        Assert.False(graph.IsWalkable(middle + new Vector3(2.5f, 0, 2.5f)));
        Assert.Contains(building.GetComponent<AstarTriggerBehaviour>()!, AstarGridManager.Instance!.AstarTriggerBehaviours);
    }
}
