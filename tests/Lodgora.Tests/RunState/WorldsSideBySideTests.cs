/*
 * Runs several headless hosts in one process and checks that what one world sets, logs, saves or
 * loads stays apart from the others, while content templates are shared. The tests put worlds on
 * threads of their own and use barriers to make their work overlap, or cross awaits and tasks to
 * see which world is current. Assertions inside a worker reach the test through its awaited task.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Task = System.Threading.Tasks.Task;

namespace Lodgora.Tests.RunState;

/// <summary>
/// Worlds made on different threads (or by different tests) never meet: each keeps its current world, save store,
/// device services, content root and log, and the current world follows its code into awaits and tasks.
/// </summary>
public sealed class WorldsSideBySideTests
{
    /// <summary>
    /// LongRunning asks the scheduler for a thread outside the pool's normal workers, so workers
    /// blocked on a barrier don't hold up one another's start.
    /// </summary>
    private static Task<T> OnItsOwnThread<T>(Func<T> work) => Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);

    [Fact]
    public async Task Worlds_on_two_threads_keep_their_own_current_world_save_device_content_root_and_log()
    {
        var roots = new[] { Directory.CreateTempSubdirectory("lodgora-root-a").FullName, Directory.CreateTempSubdirectory("lodgora-root-b").FullName };
        try
        {
            using var step = new Barrier(2);
            var worlds = Enumerable.Range(0, 2).Select(i => OnItsOwnThread(() =>
            {
                // each thread sets the facades as a host does before making its world, in the same moment as the other
                Prefs.Store = PreferencesStore.InMemory();
                ContentPaths.Root = roots[i];
                Platform.Device = new HeadlessDevice { DeviceId = "device-" + i };
                using var host = new HeadlessHost();
                // Both worlds exist before either writes; the next two barriers make both writes
                // and then both runs of frames finish before anything is checked. State shared by
                // mistake would by then hold the other thread's value.
                step.SignalAndWait();
                Prefs.SetInt("which", i);
                Log.Info("written in world " + i);
                step.SignalAndWait();
                host.StepFrames(3);
                step.SignalAndWait();

                Assert.Same(host.World, World.Current);
                Assert.Equal(i, Prefs.GetInt("which"));
                Assert.Equal(roots[i], ContentPaths.Root);
                Assert.Equal("device-" + i, Platform.Device.DeviceId);
                Assert.True(host.LogContains("written in world " + i));
                // 1 - i is the other world's number: 1 for world 0 and 0 for world 1.
                Assert.False(host.LogContains("written in world " + (1 - i)));
                return host.World;
            })).ToArray();
            var made = await Task.WhenAll(worlds);
            Assert.NotSame(made[0], made[1]);
        }
        finally
        {
            foreach (var root in roots) Directory.Delete(root, true);
        }
    }

    [Fact]
    public async Task The_current_world_follows_its_code_into_awaits_and_tasks_and_a_world_made_in_a_task_stays_there()
    {
        using var host = new HeadlessHost();
        await Task.Delay(1);
        Assert.Same(host.World, World.Current);
        Assert.Same(host.World, await Task.Run(() => World.Current));

        var other = await Task.Run(() =>
        {
            // Not disposed here, because the host is handed out and the using block below takes it
            // over.
            var inner = new HeadlessHost();
            Assert.Same(inner.World, World.Current);
            return inner;
        });
        using (other)
        {
            // A current world set inside the task does not flow back to the code that awaited it.
            Assert.Same(host.World, World.Current);
            // stepping the other world from here makes it current here too, as a host's step does
            other.Step();
            Assert.Same(other.World, World.Current);
        }
    }

    [Fact]
    public async Task A_failed_background_save_is_logged_to_the_world_whose_save_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-unwritable");
        try
        {
            // the save's folder is a file: every write fails
            var blocker = Path.Combine(dir.FullName, "not-a-folder");
            File.WriteAllText(blocker, "");
            using var bystander = new HeadlessHost();
            var failing = OnItsOwnThread(() =>
            {
                using var host = new HeadlessHost(setup: new WorldSetup { Store = PreferencesStore.Open(Path.Combine(blocker, "prefs.json")) });
                Prefs.SetInt("coins", 5);
                Prefs.SaveInBackground();
                // False reports the failed write. Waiting also comes before the log check, since
                // the error is raised by the background writer.
                Assert.False(Prefs.WaitForWrites());
                return host.LogContains("could not write", LogLevel.Error);
            });
            Assert.True(await failing, "the writer's error did not reach the world that saved");
            Assert.False(bystander.LogContains("could not write"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task Content_loaded_by_worlds_on_many_threads_at_once_is_read_once_and_each_world_copies_it_into_itself()
    {
        // Done once before the threads start, so that the loads alone run at the same moment.
        GameEntry.RegisterContentTypes();
        using var start = new Barrier(6);
        var loads = Enumerable.Range(0, 6).Select(_ => OnItsOwnThread(() =>
        {
            using var host = new HeadlessHost();
            start.SignalAndWait();
            var template = Resources.Load<GameObject>("Town/MoneyBill")!;
            var copy = EngineObject.Instantiate(template);
            Assert.Same(host.World, copy.World);
            Assert.Contains(copy, host.World.AllObjects());
            return template;
        })).ToArray();
        var templates = await Task.WhenAll(loads);
        // Six loads have to return one and the same template object, while each copy made above
        // belongs to the world of its own thread.
        Assert.All(templates, t => Assert.Same(templates[0], t));
        Assert.True(templates[0].World.IsContentWorld);
    }
}
