/*
 * Exercises CoroutineController, which runs routines either under a string key or untracked, on a
 * clock that moves only when the test steps the host. A keyed start raises CoroutineStarted and
 * holds its key until the routine ends, throws or is stopped. CoroutineFinished and the routine's
 * own callback both carry a flag that is true after a stop or a failure, but on a stop the
 * callback comes later than the event. The constructor records both events in _events, so tests
 * can check their order.
 */
using System.Collections;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class SchedulerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _events = new();

    public SchedulerTests()
    {
        // Field initialisers run before this body, so the host already exists when the handlers
        // are attached.
        CoroutineController.CoroutineStarted += c => _events.Add("started " + c.Key);
        CoroutineController.CoroutineFinished += (c, stopped) => _events.Add($"finished {c.Key} {stopped}");
    }

    public void Dispose() => _game.Dispose();

    private IEnumerator Counting(List<int> frames, int steps)
    {
        // One entry is added per step taken, so the length of the list shows how far the routine
        // got.
        for (int i = 0; i < steps; i++)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    private static IEnumerator Waiting(float seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Reached only if the routine is resumed after its wait, so an untouched counter shows
        // that a stop took hold at the yield.
        done();
    }

    [Fact]
    public void A_keyed_routine_begins_one_frame_after_an_untracked_one()
    {
        // Both conditions hold from the start, so the one-frame gap comes from the key alone.
        // Starting at -1 makes the test fail if neither action ran, since -1 + 1 is not -1.
        int untracked = -1, keyed = -1;
        CoroutineController.DoAfterCondition(() => true, () => untracked = Time.FrameCount);
        CoroutineController.DoAfterCondition(() => true, () => keyed = Time.FrameCount, "cond");
        Assert.True(CoroutineController.IsCoroutineRunning("cond"));
        _game.Step(3);
        Assert.Equal(untracked + 1, keyed);
        Assert.False(CoroutineController.IsCoroutineRunning("cond"));
    }

    [Fact]
    public void The_key_is_the_class_and_routine_name_and_a_second_start_is_refused()
    {
        var frames = new List<int>();
        int refusedCallbacks = 0;
        // Calling an iterator method runs none of its body, so asking for the key adds nothing to
        // frames.
        Assert.Equal("SchedulerTestsCounting", CoroutineController.KeyOf(Counting(frames, 1)));

        Assert.NotNull(CoroutineController.StartCoroutine(Counting(frames, 3)));
        // The false refuses to override. The refused start returns null, takes no step, raises no
        // event and never calls its callback, which is why three frames and one pair of events
        // remain.
        Assert.Null(CoroutineController.StartCoroutine(Counting(frames, 3), false, _ => refusedCallbacks++));
        _game.Step(6);

        Assert.Equal(3, frames.Count);
        Assert.Equal(0, refusedCallbacks);
        Assert.Equal(new[] { "started SchedulerTestsCounting", "finished SchedulerTestsCounting False" }, _events);
    }

    [Fact]
    public void An_override_stops_the_old_routine_first_and_its_callback_later_says_stopped()
    {
        bool? oldStopped = null, newStopped = null;
        int oldDone = 0, newDone = 0;
        CoroutineController.StartCoroutine(Waiting(1f, () => oldDone++), "job", false, s => oldStopped = s);
        _game.Step();
        CoroutineController.StartCoroutine(Waiting(0.5f, () => newDone++), "job", true, s => newStopped = s);

        // The override frees the key and raises the finished event for the old routine before the
        // new one starts. The old routine's own callback is still outstanding at this point.
        Assert.Equal(new[] { "started job", "finished job True", "started job" }, _events);
        Assert.Null(oldStopped);
        _game.RunSeconds(1.2);
        Assert.True(oldStopped);
        Assert.False(newStopped);
        Assert.Equal(0, oldDone);
        Assert.Equal(1, newDone);
    }

    [Fact]
    public void A_stopped_delayed_action_never_runs_and_reports_when_its_wait_ends()
    {
        int acted = 0;
        bool? stopped = null;
        // "delay" and "wait" take the two ways to a delayed action, and a stop must work on both.
        CoroutineController.DoAfterGivenTime(1f, () => acted++, "delay");
        CoroutineController.StartCoroutine(Waiting(1f, () => acted++), "wait", false, s => stopped = s);
        _game.RunSeconds(0.5);

        CoroutineController.StopCoroutine("delay");
        CoroutineController.StopCoroutine("wait");
        Assert.False(CoroutineController.IsCoroutineRunning("delay"));
        Assert.False(CoroutineController.IsCoroutineRunning("wait"));
        // The stop frees the key at once, but the callback waits for the routine's one-second wait
        // to end: unset at 0.5 seconds, true by 1.5.
        Assert.Null(stopped);

        _game.RunSeconds(1);
        Assert.Equal(0, acted);
        Assert.True(stopped);
        // The key is free again as soon as the stop returned.
        Assert.NotNull(CoroutineController.StartCoroutine(Waiting(0.1f, () => acted++), "wait"));
    }

    [Fact]
    public void A_keyed_fixed_update_that_still_waits_refuses_a_second_one()
    {
        int first = 0, second = 0;
        // The key stays taken until the fixed update has come, so the second action is dropped,
        // not queued.
        CoroutineController.DoAfterFixedUpdate(() => first++, "fixed");
        CoroutineController.DoAfterFixedUpdate(() => second++, "fixed");
        _game.RunSeconds(0.5);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void Untracked_waits_made_again_and_again_each_run_their_own_action_once_in_order()
    {
        var order = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            // The lambdas would otherwise share the single loop variable; a local per round fixes
            // the label each of them adds.
            string r = round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            CoroutineController.DoAfterGivenTime(0.2f, () =>
            {
                order.Add("a" + r);
                // started from inside another wait's action, while that one is ending
                CoroutineController.DoAfterFixedUpdate(() => order.Add("c" + r));
            });
            CoroutineController.DoAfterGivenTime(0.2f, () => order.Add("b" + r));
            _game.RunSeconds(0.5);
        }
        // Equal delays end in the order they were started, a before b. The c action still has to
        // wait for a fixed update, so it lands after b although a started it.
        Assert.Equal(["a0", "b0", "c0", "a1", "b1", "c1", "a2", "b2", "c2"], order);
    }

    [Fact]
    public void Delays_run_in_real_time_unless_asked_for_game_time()
    {
        int real = 0, scaled = 0;
        // With a time scale of 0, two seconds pass for the real-time delay and none for the scaled
        // one, which therefore needs its full second after the scale returns to 1.
        _game.World.Time.TimeScale = 0;
        CoroutineController.DoAfterGivenTime(1f, () => real++);
        CoroutineController.DoAfterGivenTime(1f, () => scaled++, ignoreTimeScale: false);
        _game.RunSeconds(2);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled);
        _game.World.Time.TimeScale = 1;
        _game.RunSeconds(1.1);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void After_reset_old_keys_are_unknown_and_their_routines_go_on_untracked()
    {
        VorLog.IsDebugModeOn = true;
        int done = 0;
        CoroutineController.StartCoroutine(Waiting(0.5f, () => done++), "old");
        // Reset forgets the keys but does not stop the routines, so the wait still reaches its
        // action.
        CoroutineController.Reset();
        Assert.False(CoroutineController.IsCoroutineRunning("old"));

        CoroutineController.StopCoroutine("old");
        Assert.True(_game.LogContains("Coroutine does NOT exist! Key: old", LogLevel.Warning));
        // The log is cleared first, so the second warning can only come from the routine itself,
        // which finds its key gone when it ends. No finished event is recorded for it.
        _game.ClearLogAndRun(1);
        Assert.Equal(1, done);
        Assert.True(_game.LogContains("Coroutine does NOT exist! Key: old", LogLevel.Warning));
        Assert.Equal(new[] { "started old" }, _events);
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    private static IEnumerator Outer(List<string> trace)
    {
        trace.Add("outer");
        // A yielded iterator runs to its end before the outer routine resumes, which gives the
        // order in trace.
        yield return Inner(trace);
        trace.Add("after inner");
    }

    private static IEnumerator Inner(List<string> trace)
    {
        trace.Add("inner");
        yield return new WaitForSecondsRealtime(0.1f);
        trace.Add("inner done");
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_key_and_unregistered_and_the_rest_goes_on()
    {
        bool? stopped = null;
        var trace = new List<string>();
        CoroutineController.StartCoroutine(Throwing(), "fragile", false, s => stopped = s);
        CoroutineController.StartCoroutine(Outer(trace), "sturdy");
        _game.RunSeconds(0.5);

        Assert.True(_game.LogContains("\"fragile\" failed", LogLevel.Error));
        // A failure is reported like a stop, with true, so a callback cannot tell the two apart
        // from the flag.
        Assert.True(stopped);
        Assert.False(CoroutineController.IsCoroutineRunning("fragile"));
        Assert.Contains("finished fragile True", _events);
        Assert.Equal(new[] { "outer", "inner", "inner done", "after inner" }, trace);
        // A new start is accepted only if the failed routine has given up its key.
        Assert.NotNull(CoroutineController.StartCoroutine(Throwing(), "fragile"));
    }

    [Fact]
    public void A_wait_whose_condition_throws_still_frees_its_key()
    {
        bool? stopped = null;
        CoroutineController.StartCoroutine(Condition(), "bad-wait", false, s => stopped = s);
        _game.Step(3);
        Assert.False(CoroutineController.IsCoroutineRunning("bad-wait"));
        Assert.True(stopped);

        static IEnumerator Condition()
        {
            // Here the exception comes from the predicate of the wait and not from the routine's
            // own body, and it has to free the key all the same.
            yield return new WaitUntil(() => throw new InvalidOperationException("bad predicate"));
        }
    }

    [Fact]
    public void The_host_survives_a_scene_load()
    {
        int done = 0;
        CoroutineController.DoAfterGivenTime(0.5f, () => done++, "survivor");
        _game.Step();
        // The wait is under way when the scene goes. It can finish only if the _CoroutineWorker
        // object outlives the unload.
        _game.World.UnloadScene();
        _game.RunSeconds(1);
        Assert.Equal(1, done);
        Assert.NotNull(_game.World.Find("_CoroutineWorker"));
    }
}
