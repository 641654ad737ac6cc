/*
 * Checks the people strolling and sitting in the town, and the mood bubbles over them. Pedestrians
 * appear once the RandomCharactersOnMap setting arrives; each manager serves one map and lists its
 * current walkers, with a replacement added at the end. The mood tests also need the street
 * troubles switched on, both in PlayerData and in the settings, and then watch happiness fall as
 * troubles open.
 */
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

        // The shared generator is seeded just before the pedestrians appear. The next draw must
        // equal the first draw of new Random(7); had spawning used the shared generator, a later
        // number would come out.
        Rng.Seed(7);
        RemoteSettings.Receive("{\"RandomCharactersOnMap\":true}");
        Assert.Equal(new Random(7).Next(0, 1 << 30), Rng.Range(0, 1 << 30));

        var normal = managers.Single(m => m.Map == Map.Normal);
        // One walker per path, on each of the three maps.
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
        // Five seconds of walking with a tolerance of a tenth: at speed 1.0 the distance must lie
        // between 4.5 and 5.5.
        Assert.InRange(walked, first.WalkSpeed * 4.5f, first.WalkSpeed * 5.5f);
        Assert.True(Vector3.Distance(first.EndPos, first.Transform.Position) < Vector3.Distance(first.EndPos, start));

        // Time for the whole path. Five seconds have already passed, so running this long takes
        // the first pedestrian beyond its end.
        double walk = Vector3.Distance(first.StartPos, first.EndPos) / first.WalkSpeed;
        _game.RunSeconds(walk);
        // The number of walkers stays at four, as the one who finished is replaced.
        Assert.Equal(4, normal.Walking.Count);
        var next = normal.Walking[^1];
        Assert.Same(path, next.Path);
        Assert.True(next.VisualController!.IsShown);
        // The replacement has had about 5 s to walk by now, at most some 7 units at the top speed
        // of 1.4, hence the limit of 8.
        Assert.True(Vector3.Distance(next.StartPos, next.Transform.Position) < 8f, "the new pedestrian does not start at an end of the path");
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Townspeople_wear_the_neighbourhood_mood_and_follow_it_within_two_seconds()
    {
        // This first run gets PlayerData ready; the flag set after it takes effect through the
        // restart and the second run.
        new TownRun(_game);
        PlayerData.NeighborhoodTroublesEnabled = true;
        _game.Restart();
        new TownRun(_game, "{\"RandomCharactersOnMap\":true,\"NeighborhoodDirtEnabled\":true}");
        var sitters = _game.World.FindObjectsOfType<RandomSittingAnimationController>(true);
        Assert.NotEmpty(sitters);
        var sitterMood = sitters[0].GetComponentInChildren<HappinessBubbleController>(true)!;
        // a pedestrian set out after the switches were read (the first ones may set out a moment before)
        var normal = _game.World.FindObjectsOfType<RandomPedestrianSpawnManager>(true).Single(m => m.Map == Map.Normal);
        var first = normal.Walking[0];
        // One full walk of the first pedestrian plus half a second, so that its replacement is out
        // and last in the list.
        _game.RunSeconds(Vector3.Distance(first.StartPos, first.EndPos) / first.WalkSpeed + 0.5);
        var walker = normal.Walking[^1];
        var walkerMood = walker.GetComponentInChildren<HappinessBubbleController>(true)!;
        foreach (var mood in new[] { sitterMood, walkerMood })
        {
            // Checked apart from the faces, because ShownFaces looks at a face's own switch and
            // would report it even under a hidden bubble.
            Assert.True(mood.Content.ActiveInHierarchy, "the mood bubble is hidden over " + mood.Transform.Parent!.GameObject.Name);
            Assert.Equal(HappinessStatus.Happy, mood.CurrentStatus);
            Assert.Equal(new[] { "HappyFace" }, ShownFaces(mood));
        }

        // four open troubles take happiness to 40: the faces turn sad at their next look, at most 2 s later
        foreach (var id in new[] { 105, 104, 101, 103 })
            Component.FindObjectsOfType<BaseDirtyNeighborhoodBehaviour>(true).Single(t => t.Id == id).Open();
        // Waits for the manager's status first; the bubbles pick it up later, at their own next
        // look.
        Assert.True(_game.Host.RunUntil(() => NeighborhoodManager.Instance!.HappinessStatus == HappinessStatus.Sad, 3));
        // Just over the longest delay of 2 s, so both bubbles have looked again.
        _game.RunSeconds(2.05);
        Assert.Equal(new[] { "SadFace" }, ShownFaces(sitterMood));
        Assert.Equal(new[] { "SadFace" }, ShownFaces(walkerMood));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Without_the_street_troubles_the_townspeople_show_no_mood()
    {
        // The dirt setting is left out here. The bubbles still exist in the world, but their
        // content must stay hidden.
        new TownRun(_game, "{\"RandomCharactersOnMap\":true}");
        var moods = _game.World.FindObjectsOfType<HappinessBubbleController>(true);
        Assert.NotEmpty(moods);
        Assert.All(moods, m => Assert.False(m.Content.ActiveInHierarchy));
    }

    /// <summary>
    /// Returns the names of the content's direct children that are switched on, so a one-name array
    /// also proves that no second face is showing.
    /// </summary>
    private static string[] ShownFaces(HappinessBubbleController mood)
        => mood.Content.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
}
