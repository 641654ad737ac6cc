using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class CloseSignalsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-signal-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");

    /// <summary>
    /// The start grants the starter gems a moment after the first save; the next timed save is 15 s later, so only
    /// the quit save can have put them in the file when the signal comes within those seconds.
    /// </summary>
    [Theory]
    [InlineData(ChildGame.SIGINT)]
    [InlineData(ChildGame.SIGTERM)]
    [InlineData(ChildGame.SIGHUP)]
    public void A_close_signal_runs_the_quit_save_then_the_program_exits(int signal)
    {
        using var game = new ChildGame("--headless", "--data-dir", _dir.FullName);
        // the grants come once the remote settings are known, which takes longer on a busy machine
        Assert.True(game.WaitForOutput("Game initialized"), game.Output);
        Thread.Sleep(500);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        if (signal != ChildGame.SIGHUP) Assert.Contains("headless:", game.Output);
        var saved = PreferencesStore.Open(PrefsPath);
        Assert.Equal(10, saved.GetInt("GemAmount"));
        Assert.True(saved.GetBool("StarterGemProvided"));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_leaves_the_save_alone()
    {
        using var first = new ChildGame("--headless", "--data-dir", _dir.FullName);
        Assert.True(first.WaitForOutput("End TRANSITION"), first.Output);
        byte[] before = File.ReadAllBytes(PrefsPath);

        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Run(["--headless", "--frames", "30", "--data-dir", _dir.FullName]); }
        finally { Console.SetError(previous); }

        Assert.Equal(7, code);
        Assert.Contains("another game is already running on the data folder", error.ToString());
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));

        first.Signal(ChildGame.SIGTERM);
        Assert.Equal(0, first.WaitForExit());
        // Once the first game is gone the folder is free again.
        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", _dir.FullName]));
    }
}
