using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class PedestrianTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Switched_on_every_walk_path_gets_a_strolling_pedestrian_who_is_replaced_at_the_end_and_the_shared_dice_are_left_alone()
    {
        var town = new TownRun(_game);
        var managers = _game.World.FindObjectsOfType<RandomPedestrianSpawnManager>(true);
        Assert.Equal(3, managers.Length);
        Assert.All(managers, m => Assert.Empty(m.Walking));

        Rng.Seed(7);
        RemoteSettings.Receive("{\"RandomCharactersOnMap\":true}");
        Assert.Equal(new Random(7).Next(0, 1 << 30), Rng.Range(0, 1 << 30));

        var normal = managers.Single(m => m.Map == Map.Normal);
        Assert.All(managers, m => Assert.Equal(m.WalkPaths.Count, m.Walking.Count));
        var first = normal.Walking[0];
        Assert.True(first.VisualController!.IsShown);
        Assert.InRange(first.WalkSpeed, 0.7f, 1.4f);
        // the n-th pedestrian of every zone draws the same: its own dice are seeded with n
        var summerFirst = managers.Single(m => m.Map == Map.Summer).Walking[0];
        Assert.Equal(first.WalkSpeed, summerFirst.WalkSpeed, 4);
        Assert.Equal(first.StartPos.Z, summerFirst.StartPos.Z, 3);
        // the n-th pedestrian wears look n of its zone (Normal: its own four looks and the two Universal ones)
        Assert.Equal(new[] { 1, 2, 3, 4 }, normal.Walking.Select(p => p.VisualController!.CurrentIndex));

        var path = first.Path;
        var start = first.Transform.Position;
        _game.RunSeconds(5);
        float walked = Vector3.Distance(start, first.Transform.Position);
        Assert.InRange(walked, first.WalkSpeed * 4.5f, first.WalkSpeed * 5.5f);
        Assert.True(Vector3.Distance(first.EndPos, first.Transform.Position) < Vector3.Distance(first.EndPos, start));

        double walk = Vector3.Distance(first.StartPos, first.EndPos) / first.WalkSpeed;
        _game.RunSeconds(walk);
        Assert.Equal(4, normal.Walking.Count);
        var next = normal.Walking[^1];
        Assert.Same(path, next.Path);
        Assert.True(next.VisualController!.IsShown);
        Assert.True(Vector3.Distance(next.StartPos, next.Transform.Position) < 8f, "the new pedestrian does not start at an end of the path");
        Assert.Empty(_game.Errors);
    }
}
