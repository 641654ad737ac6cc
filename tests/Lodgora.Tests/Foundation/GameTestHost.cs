using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

/// <summary>
/// A headless game world for tests: the preferences in a file of a fresh temporary folder, the headless platform
/// services and a fresh world (whose run state starts fresh). <see cref="Restart"/> is a new start of the game on the same
/// save file; <see cref="Dispose"/> waits for the store's writes and removes the folder. Each host's world has its own
/// store and services, so hosts of tests running side by side never meet; the host may be disposed from code that
/// has another world current (or none), as a test class's Dispose does for a game made in the test.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly string _dir;

    public HeadlessHost Host { get; private set; }
    public World World => Host.World;
    public string PrefsPath { get; }

    public GameTestHost()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lodgora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        PrefsPath = Path.Combine(_dir, "prefs.json");
        Host = Start();
    }

    private HeadlessHost Start()
    {
        Platform.ResetToHeadless();
        GameEntry.RegisterContentTypes();
        Prefs.Store = PreferencesStore.Open(PrefsPath);
        var host = new HeadlessHost(setup: new WorldSetup { Store = Prefs.Store });
        // no game-master server unless a test brings one: a closed loopback port and no credentials
        GameMasterLink.BaseUrl = "http://127.0.0.1:" + Lodgora.Tests.GameMaster.LocalServer.ClosedPort();
        GameMasterLink.CredentialsFile = Path.Combine(_dir, "no-gm-credentials.json");
        return host;
    }

    public HeadlessNetwork Network => (HeadlessNetwork)World.Network;

    /// <summary>Loads the save model's stats (or writes their defaults) and starts the save loop, as the start-up does.</summary>
    public void InitializeStats() => PlayerStats.Initialize(PlayerData.Stats);

    /// <summary>Quits the game (the store flushed as the start-up controller does on quit) and starts it again on the same file.</summary>
    public void Restart(bool saveFirst = true)
    {
        World.Current = World;
        if (saveFirst)
        {
            PlayerStats.SaveDirtyStats();
            Prefs.Save();
        }
        Host.Dispose();
        Host = Start();
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);
    public void ClearLogAndRun(double seconds) { Host.ClearLog(); Host.RunSeconds(seconds); }
    public bool LogContains(string text, LogLevel? level = null) => Host.LogContains(text, level);
    public IEnumerable<LogEntry> Errors => Host.LogEntries.Where(e => e.Level >= LogLevel.Error);

    public void Dispose()
    {
        var store = World.PrefsStore;
        Host.Dispose();
        // the folder goes next: nothing may still be writing into it
        store.WaitForWrites();
        Prefs.Store = PreferencesStore.InMemory();
        Platform.ResetToHeadless();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
