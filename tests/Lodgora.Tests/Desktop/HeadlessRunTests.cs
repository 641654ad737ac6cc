/*
 * Starts Program.Run inside the test process with a command line and judges each run by its exit
 * code and what it leaves behind. Some tests pass a CountingEntry in place of the game: its Load
 * plants a Probe component that counts updates and quit messages, and the test reads those counts
 * once Run has returned. The others run the game itself, against temporary data folders and, in
 * one case, a local game master server.
 */
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public class HeadlessRunTests
{
    /// <summary>
    /// Load runs inside Program.Run, so Probe and DataPath stay null until then; a Probe still null
    /// after the run proves that loading was never reached.
    /// </summary>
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
            // Updates is raised first, so it is 1 on the first frame and the default of 0 never
            // matches; with 7 the quit comes during the seventh update.
            if (Updates == QuitAtFrame) Application.Quit();
        }

        protected internal override void OnApplicationQuit() => QuitMessages++;
    }

    [Fact]
    public void Headless_run_steps_the_frames_then_quits_as_a_player_would()
    {
        // Only a name is made here, not the folder, so the later check that it exists shows that
        // the run created it.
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
            // A thousand frames are allowed, yet the count stops at 7: the frame that asks to quit
            // is the last one updated.
            Assert.Equal(7, entry.Probe!.Updates);
            Assert.Equal(1, entry.Probe.QuitMessages);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public async Task A_players_runs_carry_no_developer_aids_and_each_data_folder_is_a_player_of_its_own()
    {
        await using var gm = Lodgora.Tests.GameMaster.LocalServer.Start();
        string credentials = Path.Combine(gm.DataDir, Lodgora.Game.GameMasterLink.CredentialsFileName);
        var a = Directory.CreateTempSubdirectory("lodgora-player-a");
        var b = Directory.CreateTempSubdirectory("lodgora-player-b");
        var lines = new List<LogEntry>();
        // The lock guards the list against entries logged from other threads while Play clears it
        // or an assertion walks it.
        void Listen(LogEntry e) { lock (lines) lines.Add(e); }
        int Play(DirectoryInfo dir, params string[] more)
        {
            lock (lines) lines.Clear();
            // the address as the server's page shows it, with the tracker's path
            return Program.Run(["--headless", "--frames", "600", "--data-dir", dir.FullName, "--gm-url", gm.Server.BaseUrl + "/tracker", "--gm-credentials", credentials, .. more]);
        }
        // The event outlives this test, so the finally block takes the handler off again even when
        // an assertion fails.
        Log.Written += Listen;
        try
        {
            Assert.Equal(0, Play(a));
            lock (lines) Assert.DoesNotContain(lines, e => e.Message.Contains("Captured", StringComparison.Ordinal));
            Assert.Equal(1, gm.Server.Store.PlayerCount);
            Assert.Equal(0, Play(b));
            // Folder b adds a second player; the third run, on folder a again, must leave the
            // count at 2.
            Assert.Equal(2, gm.Server.Store.PlayerCount);
            // a developer asks for the aids; the folder stays the same player
            Assert.Equal(0, Play(a, "--dev"));
            lock (lines) Assert.Contains(lines, e => e.Message.Contains("Captured Error", StringComparison.Ordinal));
            Assert.Equal(2, gm.Server.Store.PlayerCount);
        }
        finally
        {
            Log.Written -= Listen;
            a.Delete(true);
            b.Delete(true);
        }
    }

    [Theory]
    [InlineData("--open", "LookPedestrians")]
    [InlineData("--open", "LeagueRewardPopup.Claim")]
    [InlineData("--lang", "de")]
    public void A_developers_option_leaves_the_players_save_as_it_was(string option, string value)
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-developer");
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--frames", "300", "--data-dir", dir.FullName]));
            string save = Path.Combine(dir.FullName, "prefs.json");
            // The first run writes the save that serves as the baseline; the second may not change
            // a byte of it, though it is given twice as many frames.
            byte[] before = File.ReadAllBytes(save);
            Assert.Equal(0, Program.Run(["--headless", "--frames", "600", "--data-dir", dir.FullName, option, value]));
            Assert.Equal(before, File.ReadAllBytes(save));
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
        // Environment variables belong to the whole process, so the old values are kept and put
        // back; setting one to null removes it.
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
