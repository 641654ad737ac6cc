/*
 * Drives tweens over simulated time and counts their callbacks, to show that an end asked for in
 * the middle of an update takes effect once. xUnit makes a new instance for each test, so the host
 * and the target object are fresh, and Dispose closes the host afterwards. Tests create tweens
 * through the static Tween class, run the host for longer than the tweens need, then compare
 * counts and values.
 */
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>Kills by target (with and without completing) made from inside tween and sequence callbacks.</summary>
public sealed class TweenKillTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly object _target = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_killing_its_own_target_in_on_update_stops_or_completes_once(bool complete)
    {
        float v = 0f;
        int updates = 0, completes = 0, kills = 0;
        // The tenth update falls about 1/6 s in, where a linear run to 10 has reached about 1.67;
        // that is why a plain kill must leave v between 1.5 and 1.8.
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetTarget(_target)
            .OnUpdate(() => { if (++updates == 10) Tween.Kill(_target, complete); })
            .OnComplete(() => completes++)
            .OnKill(() => kills++);
        _host.RunSeconds(2);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(1, kills);
        if (complete) Assert.Equal(10f, v);
        else Assert.InRange(v, 1.5f, 1.8f);
        Assert.False(Tween.IsTweening(_target));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_callback_killing_the_sequence_target_leaves_the_rest_unplayed_or_played_once(bool complete)
    {
        float a = 0f, b = 0f;
        int late = 0, completes = 0;
        var seq = Tween.Sequence();
        // The kill sits between two appended tweens: a has reached 1 by then, and b and late show
        // whether the remainder was skipped or played out.
        seq.Append(Tween.To(() => a, x => a = x, 1f, 0.2f))
           .AppendCallback(() => Tween.Kill(_target, complete))
           .Append(Tween.To(() => b, x => b = x, 1f, 0.2f))
           .AppendCallback(() => late++)
           .SetTarget(_target);
        seq.OnComplete(() => completes++);
        _host.RunSeconds(1);
        Assert.Equal(1f, a);
        Assert.Equal(complete ? (1f, 1, 1) : (0f, 0, 0), (b, late, completes));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kills_by_target_from_kill_and_complete_callbacks_of_each_other_end_both_once()
    {
        var other = new object();
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0, aKilled = 0, bKilled = 0;
        // This tween ends after 0.1 s and pulls the 5 s tween to its end, whose callbacks kill
        // this one again; counts of one prove that the mutual recursion stops.
        Tween.To(() => a, x => a = x, 1f, 0.1f).SetTarget(_target)
            .OnComplete(() => { aDone++; Tween.Kill(other, complete: true); })
            .OnKill(() => { aKilled++; Tween.Kill(other, complete: true); });
        Tween.To(() => b, x => b = x, 1f, 5f).SetTarget(other)
            .OnComplete(() => { bDone++; Tween.Kill(_target, complete: true); })
            .OnKill(() => { bKilled++; Tween.Kill(_target); });
        _host.RunSeconds(0.5);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal((1, 1, 1, 1), (aDone, bDone, aKilled, bKilled));
        Assert.Equal(0, _host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_in_a_callback_can_be_killed_by_target_in_the_same_update()
    {
        float v = 0f;
        Tween.Delay(0.1f, () =>
        {
            Tween.To(() => v, x => v = x, 1f, 0.5f).SetTarget(_target);
            Assert.True(Tween.IsTweening(_target));
            // Kill returns how many tweens it ended; v stays 0, so the new tween never wrote a
            // value.
            Assert.Equal(1, Tween.Kill(_target));
        });
        _host.RunSeconds(1);
        Assert.Equal(0f, v);
        Assert.Equal(0, _host.World.Tweens.ActiveCount);
    }
}
