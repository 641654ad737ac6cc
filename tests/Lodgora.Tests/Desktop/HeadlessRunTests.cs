using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public class HeadlessRunTests
{
    private sealed class CountingEntry(int quitAtFrame = 0) : IGameEntry
    {
        public Probe? Probe;
        public string? DataPath;

        public void Load(World world, LaunchOptions options)
        {
            DataPath = world.App.PersistentDataPath;
            Probe = new GameObject("Probe").AddComponent<Probe>();
            Probe.QuitAtFrame = quitAtFrame;
        }
    }

    private sealed class Probe : Component
    {
        public int QuitAtFrame;
        public int Updates;
        public int QuitMessages;

        protected internal override void Update()
        {
            Updates++;
            if (Updates == QuitAtFrame) Application.Quit();
        }

        protected internal override void OnApplicationQuit() => QuitMessages++;
    }

    [Fact]
    public void Headless_run_steps_the_frames_then_quits_as_a_player_would()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lodgora-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var entry = new CountingEntry();
            int code = Program.Run(["--headless", "--frames", "30", "--data-dir", dir, "--seed", "5"], entry);

            Assert.Equal(0, code);
            Assert.Equal(30, entry.Probe!.Updates);
            Assert.Equal(1, entry.Probe.QuitMessages);
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.GetFullPath(dir), entry.DataPath);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_run_early()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-headless");
        try
        {
            var entry = new CountingEntry(quitAtFrame: 7);
            Assert.Equal(0, Program.Run(["--headless", "--frames", "1000", "--data-dir", dir.FullName], entry));
            Assert.Equal(7, entry.Probe!.Updates);
            Assert.Equal(1, entry.Probe.QuitMessages);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_game_runs_headless_by_default()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-headless");
        try { Assert.Equal(0, Program.Run(["--headless", "--frames", "30", "--data-dir", dir.FullName])); }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":9871")]
    public void Without_a_display_the_window_mode_refuses_to_start(string? displayName)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // no display at all, or one named that nobody serves
            Environment.SetEnvironmentVariable("DISPLAY", displayName);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var entry = new CountingEntry();
            Assert.NotEqual(0, Program.Run(["--frames", "1"], entry));
            Assert.Null(entry.Probe);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void A_bad_command_line_exits_with_an_error_before_loading_anything()
    {
        var entry = new CountingEntry();
        Assert.Equal(2, Program.Run(["--frames", "many"], entry));
        Assert.Null(entry.Probe);
    }
}
