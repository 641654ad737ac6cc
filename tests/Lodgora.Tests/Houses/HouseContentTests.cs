/*
 * Checks the shipped houses and furniture assets as data, loading them from Resources without
 * starting a town. It guards the links that play relies on: each house has an arrival and a
 * departure chain whose steps have a point, and each slot kind has at least one furniture asset.
 * The totals are fixed numbers, so adding a house, slot or asset means changing them here too.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Houses;

public sealed class HouseContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly string[] Ids = { "N1", "N2", "N3", "N4", "N5", "N6", "S1", "S2", "S3", "S4", "W1", "W2", "W3", "W4" };

    [Fact]
    public void The_town_has_fourteen_houses_with_the_designs_slots_chains_and_furniture()
    {
        var houses = Ids.Select(id => Resources.LoadOrThrow<GameObject>("Houses/" + id).GetComponent<HouseController>()!).ToList();
        Assert.Equal(14, houses.Count);
        Assert.Equal(14, houses.Select(h => (h.HouseID, h.Map)).Distinct().Count());
        Assert.Equal(Ids, houses.Select(h => h.HouseID));
        var slots = houses.GroupBy(h => h.Map).ToDictionary(g => g.Key, g => g.Sum(h => h.HouseObjectsSlots.Count));
        // The three maps together hold 34 + 25 + 27 = 86 slots.
        Assert.Equal(34, slots[Map.Normal]);
        Assert.Equal(25, slots[Map.Summer]);
        Assert.Equal(27, slots[Map.Winter]);
        foreach (var h in houses)
        {
            var kinds = h.CombinedActions.Select(c => c.CombinedActionType).ToList();
            Assert.Contains(CombinedActionType.ReachEnter, kinds);
            Assert.Contains(CombinedActionType.PayLeaveExit, kinds);
            Assert.All(h.CombinedActions.SelectMany(c => c.Interactions), i => Assert.NotNull(i.InteractionPoint));
        }

        var assets = Resources.LoadAll<HouseObjectData>("ObjectData");
        Assert.Equal(67, assets.Length);
        // As many distinct pairs as assets means that no kind has two assets for the same tier, so
        // a kind and tier name one piece.
        Assert.Equal(67, assets.Select(a => (a.HouseObjectType, a.ObjectTier)).Distinct().Count());
        Assert.All(assets, a => Assert.NotNull(a.HouseObjectPrefab));
        Assert.Single(assets, a => a.ObjectTier == ObjectTier.Empty);
        Assert.All(houses.SelectMany(h => h.HouseObjectsSlots), s => Assert.Contains(assets, a => a.HouseObjectType == s.HouseObjectType));
    }
}
