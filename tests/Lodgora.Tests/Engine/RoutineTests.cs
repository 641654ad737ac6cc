/*
 * Drives coroutines frame by frame through a HeadlessHost and checks when each one resumes, stops
 * or fails. A routine belongs to a component, runs at once to its first yield and then moves on
 * only when the host steps, so tests start it, step, and read flags or a log that the routine body
 * fills. The yielded object decides in which part of a frame the routine goes on.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty component, there only to own the routines.
    /// </summary>
    private sealed class Host : Component { }

    private static Host MakeHost() => new GameObject("h").AddComponent<Host>();

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_real_waits_do_not()
    {
        var h = MakeHost();
        bool scaled = false, real = false;
        IEnumerator S() { yield return new WaitForSeconds(1); scaled = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(1); real = true; }
        h.StartRoutine(S());
        h.StartRoutine(R());
        // With the scale at 0, 1.5 seconds are enough for the real wait of 1 second but add
        // nothing to the scaled one. That one still needs its full second afterwards, hence the
        // 1.1.
        _host.World.Time.TimeScale = 0;
        _host.RunSeconds(1.5);
        Assert.True(real);
        Assert.False(scaled);
        _host.World.Time.TimeScale = 1;
        _host.RunSeconds(1.1);
        Assert.True(scaled);
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_and_resumes_next_frame()
    {
        var h = MakeHost();
        var log = new List<int>();
        IEnumerator Body() { log.Add(Time.FrameCount); yield return null; log.Add(Time.FrameCount); }
        h.StartRoutine(Body());
        Assert.Single(log);
        _host.Step();
        // Both entries are 0: the frame count has not gone up yet when the first Step resumes the
        // routine.
        Assert.Equal(new[] { 0, 0 }, log);
    }

    [Fact]
    public void Nested_routines_wait_until_and_stop()
    {
        var h = MakeHost();
        bool flag = false, after = false, innerDone = false;
        IEnumerator Inner() { yield return new WaitUntil(() => flag); innerDone = true; }
        // Yielding another enumerator runs it as a nested routine, and Outer goes on only when
        // that one has ended.
        IEnumerator Outer() { yield return Inner(); after = true; }
        var r = h.StartRoutine(Outer());
        _host.StepFrames(3);
        Assert.False(after);
        flag = true;
        // One step is enough for both: the inner routine ends and the outer one resumes within the
        // same frame.
        _host.Step();
        Assert.True(innerDone && after);
        Assert.True(r.IsDone);

        bool reached = false;
        IEnumerator Long() { yield return new WaitForSeconds(5); reached = true; }
        var l = h.StartRoutine(Long());
        _host.RunSeconds(1);
        l.Stop();
        // 1 second had passed, so 6 more would go well beyond the 5-second wait if the routine
        // were still alive.
        _host.RunSeconds(6);
        Assert.False(reached);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_throwing_ones_are_logged()
    {
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        IEnumerator Throw() { yield return null; throw new InvalidOperationException("routine failed"); }
        h.StartRoutine(Tick());
        h.StartRoutine(Throw());
        // The exception is thrown at the first resume; it ends up in the log and does not escape
        // from the step.
        _host.StepFrames(2);
        Assert.True(_host.LogContains("routine failed", LogLevel.Exception));
        EngineObject.Destroy(h.GameObject);
        // The count is taken after Destroy, so any later tick would come from a routine that
        // outlived its object.
        int at = ticks;
        _host.StepFrames(3);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Fixed_and_end_of_frame_waits()
    {
        var h = MakeHost();
        var order = new List<string>();
        IEnumerator F() { yield return WaitForFixedUpdate.Instance; order.Add("fixed"); }
        IEnumerator E() { yield return WaitForEndOfFrame.Instance; order.Add("end"); }
        // The end-of-frame routine is started first on purpose: the expected order comes from the
        // phases of the frame, not from the order of starting.
        h.StartRoutine(E());
        h.StartRoutine(F());
        _host.Step();
        Assert.Equal(new[] { "fixed", "end" }, order);
    }

    /// <summary>
    /// A routine started again in place of one still in the runner's list (it ended or was stopped this very frame)
    /// keeps its object, runs at once up to its first wait, and is not resumed a second time by the frame's pass
    /// under way, even when that pass has yet to reach its place.
    /// </summary>
    [Fact]
    public void A_routine_started_again_in_its_old_place_runs_once_per_frame()
    {
        var h = MakeHost();
        var log = new List<string>();
        // end-of-frame waits: the pass that resumes them has no frame number to hold a fresh start back
        IEnumerator Steps(string name) { while (true) { log.Add(name); yield return WaitForEndOfFrame.Instance; } }
        Routine? target = null;
        bool restartNow = false;
        IEnumerator Restarter()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (!restartNow) continue;
                restartNow = false;
                log.Add("restart");
                target = h.RestartRoutine(target, Steps("new"));
            }
        }
        // Started before the target, so the pass reaches the restarter first and the target's
        // place is still ahead when it is replaced.
        h.StartRoutine(Restarter());
        var first = target = h.StartRoutine(Steps("old"));
        _host.Step();
        // One entry from the start itself and one from the end-of-frame pass.
        Assert.Equal(["old", "old"], log);

        log.Clear();
        restartNow = true;
        _host.Step();
        Assert.Same(first, target);
        // The restart logs "new" at once, up to the wait. A second "new" here would mean that the
        // same pass had resumed it again.
        Assert.Equal(["restart", "new"], log);
        _host.Step();
        Assert.Equal(["restart", "new", "new"], log);

        // stopped and started again between frames
        log.Clear();
        target.Stop();
        Assert.Same(first, target = h.RestartRoutine(target, Steps("again")));
        _host.Step();
        // Between frames there is no pass under way to hold it back, so the start and the next
        // step log one entry each.
        Assert.Equal(["again", "again"], log);
    }

    [Fact]
    public void Kind_names_the_declaring_class_and_method()
    {
        // The enumerator is only created, never advanced; its name can be told without running it.
        Assert.Equal($"{typeof(RoutineTests).FullName}.SomeRoutine", Routine.KindOf(SomeRoutine()));
    }

    private static IEnumerator SomeRoutine() { yield break; }
}
