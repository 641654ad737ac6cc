using System.Globalization;
using Lodgora.Bench;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Town;

/// <summary>
/// The finished town in full swing (every worker hired, pedestrians and group offers on, every free house let again
/// at once) allocates nothing on the main thread in a steady frame: one in which nothing happens but the scene running.
/// The figure is the allocation counter, not a timing; on failure the message names the sources that allocated.
/// It runs alone: a frame allocates nothing only in its optimised code, and the runtime puts off optimising the town's
/// code while other tests keep compiling theirs.
/// </summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class BusyTownAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_busy_town_allocate_nothing_and_an_allocating_frame_is_seen()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-test-busy-");
        try
        {
            TownSave.Write(dir.FullName);
            using var host = new HeadlessHost();
            Scenarios.StartToLateInitialized(host, dir.FullName, 120);
            Rng.Seed(20261226);
            RemoteSettings.Receive("{\"RandomCharactersOnMap\":true,\"CanGroupCustomersSpawn\":true}");
            BusyTown.HireEveryone();
            var town = new BusyTown();
            // two minutes of churn: stays ended, staff at work, taxis back, and every path the frames take compiled
            town.WarmUp(host, 7200);

            var probe = new AllocationProbe();
            var figures = town.Measure(host, 2000, probe);
            Assert.True(figures.SteadyFrames > 1000, $"only {figures.SteadyFrames} of 2000 frames were steady");
            Assert.True(figures.SteadyBytes == 0, $"{figures.SteadyBytes} B in {figures.SteadyFrames} steady frames; where: "
                + string.Join("; ", probe.Top(keptOnly: true, 8).Select(s => s.Source + " " + s.Bytes.ToString(CultureInfo.InvariantCulture) + " B")));

            // the same watch sees a component that makes garbage every frame
            var litter = new GameObject("Litter").AddComponent<Litterer>();
            var dirty = town.Measure(host, 120, null);
            Assert.True(dirty.SteadyFrames > 0 && dirty.SteadyBytes >= dirty.SteadyFrames * 24L,
                $"{dirty.SteadyBytes} B in {dirty.SteadyFrames} steady frames with a component allocating each frame");
            EngineObject.Destroy(litter.GameObject);
            host.Quit();
        }
        finally
        {
            Prefs.WaitForWrites();
            Prefs.Store = PreferencesStore.InMemory();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private sealed class Litterer : Component
    {
        public object? Last;
        protected internal override void Update() => Last = new int[4];
    }
}
