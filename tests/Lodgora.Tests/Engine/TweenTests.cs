/*
 * Covers the tween engine from single tweens to sequences, and the reuse of ended tween objects.
 * Each test creates a HeadlessHost first, makes tweens through the static Tween class, and then
 * advances time, either with Step, which takes one frame of the given length, or with RunSeconds,
 * which runs a stretch of time. Tweens write to captured locals or to transforms, so tests read
 * those back and count callbacks. Values reached at the end are mostly compared exactly, while
 * values on the way get a tolerance. Tween.DefaultUnscaled is static, so the test that changes it
 * has to put it back.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// One step at 60 frames per second. It is the slack given to callbacks, which fire on the
    /// first frame at or after their due time, and the step fed to the runner when allocations are
    /// measured.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static GameObject Box(string name = "box") => new(name);

    /// <summary>
    /// Reads the values from the enum itself, so an ease added to Ease is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_ends_exactly_on_the_target(Ease ease)
    {
        using var host = new HeadlessHost();
        var go = Box();
        float value = 0f;
        Tween.To(() => value, v => value = v, 7.3f, 0.7f).SetEase(ease);
        Tween.Move(go.Transform, new Vector3(1.1f, -2.7f, 3.3f), 0.7f).SetEase(ease);
        float sample = float.NaN;
        // Half of 0.7 s, so the sample comes from the middle of the curve. Some eases overshoot,
        // so the sample is checked only for being finite and not for lying between 0 and 7.3.
        host.RunSeconds(0.35);
        sample = value;
        host.RunSeconds(0.5);

        // No tolerance is given: the last write has to be the target itself and not a sum that
        // rounds close to it. The same holds for 0 and 1 going into the ease function.
        Assert.Equal(7.3f, value);
        Assert.Equal(new Vector3(1.1f, -2.7f, 3.3f), go.Transform.Position);
        Assert.True(float.IsFinite(sample));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }

    [Fact]
    public void Default_ease_applies_to_new_tweens()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        // A single frame of half the duration, so the eased progress is that of 0.5. OutQuad gives
        // 1 - 0.5 * 0.5 = 0.75 there, clearly apart from a linear 0.5.
        host.Step(0.5f);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 2f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, float atOneAndHalf, float end)
    {
        using var host = new HeadlessHost();
        float value = 0f;
        int steps = 0, completes = 0;
        var t = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.Step(0.75f);
        // At 1.5 s one loop is done and the second is half way. Restart runs from 0 again and
        // shows 0.5, Yoyo runs back from 1 and also shows 0.5, and Incremental goes on from 1 and
        // shows 1.5.
        host.Step(0.75f);
        Assert.Equal(atOneAndHalf, value, 3);
        Assert.Equal(1, t.CompletedLoops);
        Assert.Equal(1, steps);

        // Time is now 2.1 s, past both loops. The last loop counts as a step as well, so steps
        // reaches 2 while OnComplete comes once for the whole tween.
        host.Step(0.6f);
        Assert.Equal(end, value);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Endless_loop_keeps_running_until_killed()
    {
        using var host = new HeadlessHost();
        var go = Box();
        var t = Tween.ScaleX(go.Transform, 2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // 10.25 s hold 20.5 loops of 0.5 s. Stopping in the middle of a loop keeps frame rounding
        // from tipping the count of 20 either way.
        host.RunSeconds(10.25);
        Assert.True(t.IsPlaying);
        Assert.Equal(20, t.CompletedLoops);
        Assert.Equal(1, Tween.TotalPlaying);
        t.Kill();
        Assert.Equal(0, Tween.TotalPlaying);
    }

    [Fact]
    public void Speed_based_duration_follows_the_distance()
    {
        using var host = new HeadlessHost();
        var go = Box();
        // With SetSpeedBased the last argument is a speed and no longer a time: 10 units at 5
        // units per second take 2 s. The duration is read after the first step, once the tween has
        // started from its position.
        var t = Tween.MoveX(go.Transform, 10f, 5f).SetSpeedBased().SetEase(Ease.Linear);
        host.Step(1f);
        Assert.Equal(2f, t.Duration, 4);
        Assert.Equal(5f, go.Transform.Position.X, 3);
        // The extra 0.01 s carries the tween past 2 s whatever the rounding, so it must have
        // ended.
        host.Step(1.01f);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Relative_adds_to_the_start_and_snapping_keeps_whole_units()
    {
        using var host = new HeadlessHost();
        var go = Box();
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        // Relative makes 3 an offset from the start at 2, so the move ends at 5.
        Tween.MoveX(go.Transform, 3f, 1f).SetRelative();
        var seen = new List<float>();
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetSnapping().OnUpdate(() => seen.Add(value));
        host.RunSeconds(1.1);

        Assert.Equal(5f, go.Transform.Position.X);
        Assert.Equal(10f, value);
        // Assert.All passes on an empty list, so this first makes sure that updates were recorded.
        Assert.True(seen.Count > 10);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Integer_tween_counts_to_the_end_value()
    {
        using var host = new HeadlessHost();
        int coins = 950;
        var shown = new List<int>();
        Tween.To(() => coins, v => coins = v, 1450, 1f).OnUpdate(() => shown.Add(coins));
        host.RunSeconds(1.1);
        Assert.Equal(1450, coins);
        // A value strictly between the ends shows that the number counts up and does not jump; the
        // comparison with the sorted list then shows that it never steps back.
        Assert.Contains(shown, v => v > 950 && v < 1450);
        Assert.True(shown.SequenceEqual(shown.Order()));
    }

    [Fact]
    public void Sequence_runs_append_join_insert_interval_and_callbacks_in_time_order()
    {
        using var host = new HeadlessHost();
        var go = Box();
        var t = go.Transform;
        var events = new List<(string what, float at)>();
        // Notes the world's own clock with each event, so that order and timing can both be
        // checked afterwards.
        void Mark(string what) => events.Add((what, host.World.Time.TimeSinceStart));

        var seq = Tween.Sequence();
        // The timeline is: move from 0 to 1 s with the scale beside it until 0.5 s, a pause until
        // 1.5 s, the callback there, and the second move until 2.5 s. The callback inserted at
        // 0.25 s adds no length, so the duration stays 2.5 s.
        seq.Append(Tween.MoveX(t, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("move")))
           .Join(Tween.ScaleX(t, 2f, 0.5f).OnComplete(() => Mark("scale")))
           .AppendInterval(0.5f)
           .AppendCallback(() => Mark("callback"))
           .Append(Tween.MoveX(t, 0f, 1f).SetEase(Ease.Linear))
           .InsertCallback(0.25f, () => Mark("early"));
        seq.OnComplete(() => Mark("done"));

        host.RunSeconds(2.0);
        // The second move read its start when reached: it runs from 1 back to 0.
        Assert.Equal(0.5f, t.Position.X, 1);
        host.RunSeconds(0.6);

        Assert.Equal(new[] { "early", "scale", "move", "callback", "done" }, events.Select(e => e.what));
        float[] expected = [0.25f, 0.5f, 1f, 1.5f, 2.5f];
        // An event may come up to one frame after its due time but not before it; the extra 0.001
        // absorbs float rounding in the clock.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(events[i].at, expected[i] - 0.001f, expected[i] + Frame + 0.001f);
        Assert.Equal(2.5f, seq.Duration, 4);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(2f, t.LocalScale.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_prepend_interval_and_insert_shift_timing()
    {
        using var host = new HeadlessHost();
        float a = 0f;
        var seq = Tween.Sequence();
        // PrependInterval moves what is already in the sequence: the tween put at 0.5 s now starts
        // at 1.5 s and ends at 2 s. At 1.25 s nothing has happened yet, and at 1.75 s the value is
        // half way.
        seq.Insert(0.5f, Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear)).PrependInterval(1f);
        host.Step(1.25f);
        Assert.Equal(0f, a);
        host.Step(0.5f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(2f, seq.Duration, 4);
    }

    [Fact]
    public void Looping_sequence_rewinds_its_tweens_and_repeats_its_callbacks()
    {
        using var host = new HeadlessHost();
        var go = Box();
        int calls = 0;
        var seq = Tween.Sequence();
        // The callback sits at the very end of a 0.5 s loop, so it shares its moment with the
        // start of the next loop. That is the edge where it could be lost or fired twice.
        seq.Append(Tween.MoveX(go.Transform, 1f, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => calls++);
        seq.SetLoops(3);

        host.Step(0.5f);
        // 0.25 s into the second loop the move has been rewound and is half way again, which gives
        // 0.5; without the rewind, X would still be 1.
        host.Step(0.25f);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, go.Transform.Position.X, 3);
        // This brings the time to 1.75 s, past the three loops of 1.5 s in total.
        host.RunSeconds(1.0);
        Assert.Equal(3, calls);
        Assert.Equal(1f, go.Transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_from_starts_at_the_given_value()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var seq = Tween.Sequence();
        seq.Append(Tween.MoveX(go.Transform, 1f, 0.5f).SetEase(Ease.Linear)).Append(Tween.MoveY(go.Transform, 1f, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(2, LoopType.Yoyo);
        // One pass lasts 1 s: X rises first, then Y. After 0.75 s X is done and Y is half way. The
        // later steps reach 1.25 s and 1.75 s, which mirror to 0.75 s and 0.25 s on the way back,
        // so Y falls before X does. At 2.25 s both passes are over.
        host.Step(0.75f);
        Assert.Equal(new Vector3(1, 0.5f, 0), go.Transform.Position);
        host.Step(0.5f);
        Assert.Equal(1f, go.Transform.Position.X, 3);
        Assert.Equal(0.5f, go.Transform.Position.Y, 3);
        host.Step(0.5f);
        Assert.Equal(0.5f, go.Transform.Position.X, 3);
        Assert.Equal(0f, go.Transform.Position.Y, 3);
        host.Step(0.5f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.False(seq.IsActive);

        var b = new GameObject("b");
        // From swaps the ends: the scale takes the given 0.3 at once, before any step, and the
        // tween runs to the scale the object had before, which is 1.
        Tween.Scale(b.Transform, 0.3f, 0.3f).From();
        Assert.Equal(new Vector3(0.3f), b.Transform.LocalScale);
        host.Step(0.4f);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void Kill_leaves_the_value_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = Box("a");
        var b = Box("b");
        int completesA = 0, killsA = 0, completesB = 0;
        // The two tweens end in different ways: the first through its handle without completing,
        // the second through its target with completing. Tween.MoveX registers the transform as
        // the target by itself, since no SetTarget is called here.
        var ta = Tween.MoveX(a.Transform, 10f, 1f).OnComplete(() => completesA++).OnKill(() => killsA++);
        var tb = Tween.MoveX(b.Transform, 10f, 1f).OnComplete(() => completesB++);
        host.Step(0.5f);
        float mid = a.Transform.Position.X;

        ta.Kill();
        Tween.Kill(b.Transform, complete: true);
        host.Step(0.6f);

        Assert.Equal(mid, a.Transform.Position.X);
        // Guards the comparison above: mid has to lie on the way, or an unchanged value would
        // prove nothing.
        Assert.InRange(mid, 1f, 9f);
        Assert.Equal((0, 1), (completesA, killsA));
        Assert.Equal(10f, b.Transform.Position.X);
        Assert.Equal(1, completesB);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.False(Tween.IsTweening(b.Transform));
    }

    [Fact]
    public void Kill_by_id_and_is_tweening()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // Ids share Kill and IsTweening with targets. The tween can be found before its first
        // step, and as it is killed before that step too, v stays at 0.
        Tween.To(() => v, x => v = x, 1f, 1f).SetId("pulse");
        Assert.True(Tween.IsTweening("pulse"));
        Assert.Equal(1, Tween.Kill("pulse"));
        Assert.False(Tween.IsTweening("pulse"));
        host.Step(0.5f);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Tween_of_a_destroyed_target_ends_quietly()
    {
        using var host = new HeadlessHost();
        var go = Box();
        var holder = Box("holder");
        // A component serves as the target of a plain value tween, so destroying its owner has to
        // end a tween that does not touch the object itself.
        var marker = holder.AddComponent<Animator>();
        int updates = 0, completes = 0, kills = 0;
        var move = Tween.Move(go.Transform, Vector3.One, 1f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        float value = 0f;
        int genericUpdates = 0;
        var generic = Tween.To(() => value, v => value = v, 1f, 1f).SetTarget(marker).OnUpdate(() => genericUpdates++);
        var seq = Tween.Sequence().Append(Tween.Scale(go.Transform, 2f, 1f));
        host.Step(0.2f);
        // The counts are taken just before the objects are destroyed, so a single later update
        // would show up as a difference.
        int updatesBefore = updates, genericBefore = genericUpdates;

        EngineObject.Destroy(go);
        EngineObject.Destroy(holder);
        host.RunSeconds(1.5);

        Assert.Equal(updatesBefore, updates);
        Assert.Equal(genericBefore, genericUpdates);
        // An end through a destroyed target runs neither OnComplete nor OnKill, unlike an explicit
        // Kill, which runs OnKill.
        Assert.Equal((0, 0), (completes, kills));
        Assert.False(move.IsActive);
        Assert.False(generic.IsActive);
        Assert.True(seq.IsComplete || !seq.IsActive);
        Assert.DoesNotContain(host.LogEntries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_and_unscaled_ones_run()
    {
        using var host = new HeadlessHost();
        float scaled = 0f, unscaled = 0f, byDefault = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        bool previous = Tween.DefaultUnscaled;
        // The default is read when a tween is made: it is put back before time runs, and the tween
        // still ignores the time scale. The finally block keeps the static value from leaking into
        // other tests if making the tween throws.
        Tween.DefaultUnscaled = true;
        try { Tween.To(() => byDefault, v => byDefault = v, 1f, 0.5f); }
        finally { Tween.DefaultUnscaled = previous; }

        host.World.Time.TimeScale = 0f;
        host.RunSeconds(1.0);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(1f, byDefault);

        host.World.Time.TimeScale = 1f;
        // The scaled tween was only held at its start; 0.6 s at normal scale is enough for its 0.5
        // s.
        host.RunSeconds(0.6);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void Delayed_call_and_tween_delay_wait_their_time()
    {
        using var host = new HeadlessHost();
        var calls = new List<float>();
        Tween.Delay(0.5f, () => calls.Add(host.World.Time.UnscaledTime));
        // Both delays are due in the same frame. The -1 marks this one, so finding a time in
        // calls[0] also shows that delays fire in the order they were made.
        Tween.Delay(0.5f, () => calls.Add(-1f), unscaled: true);
        float value = 0f;
        var delayed = Tween.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.5f);

        host.RunSeconds(0.45);
        Assert.Empty(calls);
        Assert.Equal(0f, value);
        Assert.False(delayed.IsStarted);
        // The total is now 0.55 s, past both the delayed calls and the delay of the tween; the
        // next run reaches 1.05 s, past the tween's end at 1 s.
        host.RunSeconds(0.1);
        Assert.Equal(2, calls.Count);
        Assert.InRange(calls[0], 0.5f - 0.001f, 0.5f + Frame + 0.001f);
        host.RunSeconds(0.5);
        Assert.Equal(1f, value);

        // With scaled time stopped, only the delay that asks for unscaled time may fire.
        host.World.Time.TimeScale = 0f;
        int scaledCalls = 0, realCalls = 0;
        Tween.Delay(0.2f, () => scaledCalls++, unscaled: false);
        Tween.Delay(0.2f, () => realCalls++, unscaled: true);
        host.RunSeconds(0.5);
        Assert.Equal((0, 1), (scaledCalls, realCalls));
    }

    [Fact]
    public void Tweens_made_and_killed_inside_callbacks_are_safe()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f;
        // Declared ahead because the callback captures it, while the tween is made only after the
        // one that owns the callback. The callback runs at about 0.1 s, when tc has long been set.
        Tweener? tc = null;
        Tween.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() =>
        {
            tc!.Kill();
            // KillAll runs while the runner is updating and the calling tween is itself ending,
            // after tc was already killed by its handle. The tween made next must not be swept up
            // with them.
            Tween.KillAll(complete: false);
            Tween.To(() => b, v => b = v, 1f, 0.1f);
        });
        tc = Tween.To(() => c, v => c = v, 1f, 1f);
        host.RunSeconds(0.5);

        Assert.Equal(1f, a);
        Assert.True(c < 1f);
        Assert.Equal(1f, b); // made in the callback after the kill-all: it runs from the next frame
        Assert.DoesNotContain(host.LogEntries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Pause_play_restart_and_complete_all()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // Without auto-kill the tween stays active after completing, which is what lets Restart
        // use it again below.
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(0.5f);
        t.Pause();
        host.Step(0.5f);
        Assert.Equal(0.5f, v, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        // Takes effect at once, without a step, as does Restart below, which writes the start
        // value back straight away.
        Tween.CompleteAll();
        Assert.Equal(1f, v);
        Assert.True(t.IsComplete && t.IsActive);
        t.Restart();
        Assert.Equal(0f, v);
        host.Step(0.25f);
        Assert.Equal(0.25f, v, 4);
    }

    [Fact]
    public void Rotations_punch_shake_and_jump_return_exact_values()
    {
        using var host = new HeadlessHost();
        var spin = Box("spin");
        var fast = Box("fast");
        var punch = Box("punch");
        var shake = Box("shake");
        var jump = Box("jump");
        float highest = 0f;
        // A full turn ends at the rotation it started from, so the end alone could not tell it
        // from no turn at all. The check at half time, about 180 degrees away, shows that it
        // really goes round.
        Tween.Rotate(spin.Transform, new Vector3(0, 360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Tween.Rotate(fast.Transform, new Vector3(0, 90, 0), 1f);
        Tween.PunchScale(punch.Transform, new Vector3(0.3f), 0.5f);
        Tween.ShakeRotation(shake.Transform, 0.5f, new Vector3(0, 0, 10));
        Tween.Jump(jump.Transform, new Vector3(4, 0, 0), 2f, 1, 1f).OnUpdate(() => highest = MathF.Max(highest, jump.Transform.Position.Y));

        host.Step(0.5f);
        Assert.InRange(MathX.Angle(spin.Transform.Rotation, Quaternion.Identity), 179f, 181f);
        host.RunSeconds(0.6);

        Assert.True(MathX.Angle(spin.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(MathX.Angle(fast.Transform.Rotation, MathX.Euler(0, 90, 0)) < 0.01f);
        // Punch and shake swing around the starting value and must give it back exactly, not
        // merely nearly.
        Assert.Equal(Vector3.One, punch.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
        Assert.Equal(new Vector3(4, 0, 0), jump.Transform.Position);
        // The jump's height is 2, so the highest sampled point comes close to it; the upper bound
        // leaves room for rounding only.
        Assert.InRange(highest, 1.8f, 2.01f);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var runner = host.World.Tweens;
        float v = 0f;
        for (int i = 0; i < 30; i++)
        {
            var go = Box("b" + i);
            if (i % 3 == 0) Tween.Move(go.Transform, new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
            else if (i % 3 == 1) Tween.Scale(go.Transform, 1.5f, 0.4f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
            else Tween.To(() => v, x => v = x, 1f, 0.3f).SetLoops(-1, LoopType.Incremental).SetTarget(go);
        }
        var seq = Tween.Sequence();
        seq.Append(Tween.Scale(Box("s").Transform, 2f, 0.2f)).AppendCallback(() => { }).SetLoops(-1);
        // Two seconds of warm-up let one-time costs, such as compiling methods and growing lists,
        // fall outside the measurement. The loops last 0.7 s or less, so each kind has also
        // wrapped around.
        for (int i = 0; i < 120; i++) runner.Update(Frame, Frame);

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // asserts come after the second reading because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) runner.Update(Frame, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Thirty looping tweens and one sequence; the scale inside the sequence is not counted
        // apart from it.
        Assert.Equal(31, runner.PlayingCount);
    }
}

/// <summary>
/// Checks when an ended tween object may be handed out again, by comparing references with
/// Assert.Same and Assert.NotSame. Reuse needs two things: the object was marked by SetRecyclable
/// or given up by its owner, and the runner has let go of it, which takes a step after a kill.
/// </summary>
public class RecycledTweenTests
{
    /// <summary>
    /// A recyclable tween's object is used again once it ended: the next tween of its kind starts from none of the old
    /// one's settings (ease, delay, loops, target, callbacks), and one put into a sequence is never taken back.
    /// </summary>
    [Fact]
    public void A_recycled_tween_starts_afresh_and_a_sequence_keeps_its_own()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int oldCallbacks = 0;
        var first = Tween.Move(a.Transform, new Vector3(4f, 0f, 0f), 0.5f).SetEase(Ease.InExpo).SetDelay(0.2f).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => oldCallbacks++).OnKill(() => oldCallbacks++).SetRecyclable();
        host.Step(1f / 60f);
        // Only one frame has passed, well inside the 0.2 s delay, so a has not moved. The step
        // that follows lets the runner drop the killed tween.
        first.Kill();
        host.Step(1f / 60f);

        // The object is already the old one when Move returns; SetRecyclable here only decides
        // what happens once this second move has ended.
        var second = Tween.Move(b.Transform, new Vector3(0f, 0f, 2f), 1f).SetEase(Ease.Linear).SetRecyclable();
        Assert.Same(first, second);
        // Zero shows that the reused object no longer answers to its old target, although it is
        // running again.
        int killsOfA = Tween.Kill(a.Transform);
        host.Step(0.5f);
        Assert.Equal(0, killsOfA);
        // Half way to 2 in linear time is exactly 1; a leftover delay of 0.2 s or the old InExpo
        // curve would give another value.
        Assert.Equal(new Vector3(0f, 0f, 1f), b.Transform.Position);
        host.RunSeconds(1);
        Assert.Equal(new Vector3(0f, 0f, 2f), b.Transform.Position);
        // The one call is the OnKill from first.Kill() above; the end of the second move must not
        // reach the old callbacks.
        Assert.Equal(1, oldCallbacks);
        Assert.Equal(Vector3.Zero, a.Transform.Position);

        var inSequence = Tween.Scale(a.Transform, 2f, 0.1f).SetRecyclable();
        var s = Tween.Sequence().Append(inSequence);
        host.RunSeconds(0.5);
        // The sequence has ended, yet its scale tween is not handed out again although it was
        // marked recyclable.
        Assert.NotSame(inSequence, Tween.Scale(b.Transform, 3f, 0.1f));
        Assert.False(s.IsActive);
    }

    /// <summary>A recyclable jump's object serves the next jump, with that jump's own target, height and hops.</summary>
    [Fact]
    public void A_recycled_jump_hops_as_the_new_jump_says()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var first = Tween.Jump(a.Transform, new Vector3(3f, 0f, 0f), 2f, 3, 0.5f).SetRecyclable();
        host.RunSeconds(1);
        Assert.Equal(new Vector3(3f, 0f, 0f), a.Transform.Position);

        var second = Tween.Jump(b.Transform, new Vector3(0f, 0f, 4f), 0.5f, 1, 1f).SetEase(Ease.Linear).SetRecyclable();
        Assert.Same(first, second);
        // Half way through a single hop is its top: height 0.5 over z = 2. The earlier jump's
        // height of 2 must not show.
        host.Step(0.5f);
        Assert.Equal(new Vector3(0f, 0.5f, 2f), b.Transform.Position);
        host.RunSeconds(1);
        Assert.Equal(new Vector3(0f, 0f, 4f), b.Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), a.Transform.Position);
    }

    /// <summary>
    /// A kept delay is used again for its owner's next wait only once it ended and left the runner: a delay still
    /// running, or ended in this very frame, stays as it is and the new wait gets an object of its own.
    /// </summary>
    [Fact]
    public void A_kept_delay_serves_again_only_once_it_has_ended()
    {
        using var host = new HeadlessHost();
        int fired = 0, firedAgain = 0;
        var kept = Tween.Delay(0.2f, () => fired++, unscaled: true);

        // The kept delay is still waiting, so the new wait gets a separate object and both
        // callbacks come, at 0.2 s and at 0.5 s.
        var whileRunning = Tween.DelayAgain(kept, 0.5f, () => firedAgain++, unscaled: true);
        Assert.NotSame(kept, whileRunning);
        host.RunSeconds(0.3);
        Assert.Equal(1, fired);
        Assert.False(kept.IsActive);

        var again = Tween.DelayAgain(kept, 0.1f, () => fired += 10, unscaled: true);
        Assert.Same(kept, again);
        Assert.True(again.IsActive);
        host.RunSeconds(0.5);
        // 1 from the first wait and 10 from the second on the same object: the old callback did
        // not run again.
        Assert.Equal(11, fired);
        Assert.Equal(1, firedAgain);

        var last = Tween.Delay(0.1f, () => fired += 100, unscaled: true);
        host.RunSeconds(0.05);
        last.Kill();
        // No step lies between the kill and this call, so the runner still holds the object and it
        // cannot be reused yet.
        Assert.NotSame(last, Tween.DelayAgain(last, 0.1f, () => fired += 1000, unscaled: true));
        host.RunSeconds(0.3);
        // 11 from before plus 1000; the 100 is missing because that delay was killed half way.
        Assert.Equal(1011, fired);
    }
    /// <summary>
    /// A handle its owner gives up is not lost to reuse: a move released while it runs stops there and its object
    /// serves the next move once it has left the runner; a delay given up to a new one still runs out (its callback
    /// comes) and its object then serves a later delay.
    /// </summary>
    [Fact]
    public void Given_up_moves_and_delays_serve_again_once_they_have_left_the_runner()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Not marked as recyclable: giving it up through Release is what makes the object free for
        // reuse.
        var kept = Tween.Move(a.Transform, new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(0.5f);
        Tween.Release(kept);
        // Shows that the released move stays at 2, half way to 4, and gives the runner the frame
        // it needs to drop it.
        host.Step(0.5f);
        Assert.Equal(new Vector3(2f, 0f, 0f), a.Transform.Position);
        var next = Tween.Move(b.Transform, new Vector3(0f, 0f, 2f), 1f).SetEase(Ease.Linear).SetRecyclable();
        Assert.Same(kept, next);
        host.RunSeconds(1.1);
        Assert.Equal(new Vector3(0f, 0f, 2f), b.Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 0f), a.Transform.Position);

        int fired = 0;
        var first = Tween.Delay(0.2f, () => fired++, unscaled: true);
        var second = Tween.DelayAgain(first, 0.4f, () => fired += 10, unscaled: true);
        Assert.NotSame(first, second);
        host.RunSeconds(0.3);
        Assert.Equal(1, fired);
        // A plain Delay gets the object too, because DelayAgain took the handle back when it could
        // not reuse it at once.
        Assert.Same(first, Tween.Delay(0.1f, () => fired += 100, unscaled: true).SetRecyclable());
        host.RunSeconds(0.3);
        // The second and third delays are both due 0.4 s after the first was made, so all three
        // have fired by now: 1 + 10 + 100.
        Assert.Equal(111, fired);
    }
}
