/*
 * Checks the clouds that hide a change of level: they close, run the two given actions and open
 * again, or cover at once in the instant form. Times are unscaled. Both tests build a TownRun
 * first, as the view is reached through its Instance.
 */
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Town;

public sealed class LevelTransitionViewTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheCloudsCoverRunTheActionsInOrderAndOpenAgain()
    {
        new TownRun(_game);
        var view = LevelTransitionView.Instance!;
        var calls = new List<string>();
        double start = _game.World.Time.UnscaledTimeExact, covered = 0;
        // The first action notes the moment of full cover, from which closing (1.125 s) and
        // opening (1.5 s) are measured separately.
        view.StartTransition(() => { calls.Add("complete"); covered = _game.World.Time.UnscaledTimeExact; }, () => calls.Add("moved"), instant: false);
        Assert.True(view.IsShown);
        Assert.True(_game.Host.RunUntil(() => calls.Count == 2, 3));
        Assert.Equal(new[] { "complete", "moved" }, calls);
        Assert.InRange(covered - start, 1.125 - 0.05, 1.125 + 0.1);
        Assert.Equal(1f, view.BackgroundAlpha, 3);
        Assert.True(_game.Host.RunUntil(() => !view.IsShown, 3));
        Assert.InRange(_game.World.Time.UnscaledTimeExact - covered, 1.5 - 0.05, 1.5 + 0.1);
    }

    [Fact]
    public void TheInstantFormCoversAtOnceAndASecondTransitionDropsTheFirstOnesActions()
    {
        new TownRun(_game);
        var view = LevelTransitionView.Instance!;
        var calls = new List<string>();
        view.StartTransition(() => calls.Add("first"), () => calls.Add("first moved"), instant: false);
        // Well short of the 1.125 s of closing, so the first transition's actions are still
        // pending when the second replaces it.
        _game.RunSeconds(0.3);
        view.StartTransition(() => calls.Add("second"), null, instant: true);
        Assert.Equal(1f, view.BackgroundAlpha, 3);
        _game.Step(3);
        Assert.Equal(new[] { "second" }, calls);
        _game.RunSeconds(1.4);
        // 1.4 s and three frames are just under the 1.5 s of opening, so the clouds must still
        // show.
        Assert.True(view.IsShown);
        Assert.True(_game.Host.RunUntil(() => !view.IsShown, 1));
        // Checked again at the end, since a dropped action could also run late.
        Assert.Equal(new[] { "second" }, calls);
    }
}
