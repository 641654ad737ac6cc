/*
 * Checks that walking into a hydrant or tree raises ObjectTouched, with a pause of two seconds
 * before the same object reports again. The player is walked to fixed spots, and the static event
 * fills a list whose length and order show which touches counted. The second test adds a burning
 * tree trouble, which switches the plain tree off while it burns and back on when it is out.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class TouchObjectTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Walking_into_a_hydrant_or_tree_is_noticed_at_most_every_two_seconds()
    {
        var run = new TownRun(_game);
        var touched = new List<TouchObjectType>();
        ObjectTouchTrigger.ObjectTouched += touched.Add;

        var hydrant = new Vector3(4.6f, 0, -40f);
        var beside = hydrant + new Vector3(2.5f, 0, 0);
        run.WalkTo(hydrant);
        Assert.Equal(new[] { TouchObjectType.Hydrant }, touched);
        run.WalkTo(beside);
        // Stepping off and back takes less than two seconds, so this second touch is not reported.
        run.WalkTo(hydrant);
        Assert.Single(touched);
        // The player waits while standing at the hydrant; the count of 2 afterwards shows that
        // staying there reports nothing and only the new approach does.
        _game.RunSeconds(2.1);
        run.WalkTo(beside);
        run.WalkTo(hydrant);
        Assert.Equal(2, touched.Count);

        // up against the tree south-east of the start
        var tree = new Vector3(28, 0, -51.2f);
        run.WalkTo(tree);
        Assert.Equal(new[] { TouchObjectType.Hydrant, TouchObjectType.Hydrant, TouchObjectType.Tree }, touched);
        run.WalkTo(tree + new Vector3(0, 0, 2.5f));
        // This time the pause is spent away from the tree, and the next approach counts just the
        // same.
        _game.RunSeconds(2.1);
        run.WalkTo(tree);
        Assert.Equal(4, touched.Count);
    }

    [Fact]
    public void A_tree_touched_just_before_it_burns_is_touchable_again_once_the_fire_is_out()
    {
        var run = new TownRun(_game, "{\"NeighborhoodDirtEnabled\":true}");
        var touched = new List<TouchObjectType>();
        ObjectTouchTrigger.ObjectTouched += touched.Add;
        var fire = Component.FindObjectsOfType<BurningTreeBehaviour>(true).Single(t => t.Id == 105);
        // The plain tree is found by sharing the fire's ground position, and its GameObject is
        // kept so that its active state can still be read while it is off.
        var tree = Component.FindObjectsOfType<ObjectTouchTrigger>(true)
            .Single(t => t.TouchObjectType == TouchObjectType.Tree && TownRun.Flat(t.Transform.Position) == TownRun.Flat(fire.Transform.Position)).GameObject;

        // walk up the east back path to the tree where the zone's fire breaks out
        run.WalkTo(new Vector3(31, 0, -46), maxSeconds: 10);
        run.WalkTo(new Vector3(31, 0, 13), maxSeconds: 20);
        run.WalkTo(new Vector3(29.8f, 0, 13));
        Assert.Equal(new[] { TouchObjectType.Tree }, touched);

        // the fire breaks out: the tree gives way to the burning one until the player has put it out
        fire.Open();
        Assert.False(tree.ActiveSelf);
        _game.RunSeconds(1);
        run.WalkTo(new Vector3(31.5f, 0, 13));
        run.WalkTo(new Vector3(29.8f, 0, 13));
        Assert.True(_game.Host.RunUntil(() => !fire.IsActive, 20));
        Assert.True(tree.ActiveSelf);
        // Walking up to the burning tree and putting it out adds no touch, as the plain tree is
        // off meanwhile.
        Assert.Single(touched);

        run.WalkTo(new Vector3(31.5f, 0, 13));
        run.WalkTo(new Vector3(29.8f, 0, 13));
        Assert.Equal(new[] { TouchObjectType.Tree, TouchObjectType.Tree }, touched);
    }
}
