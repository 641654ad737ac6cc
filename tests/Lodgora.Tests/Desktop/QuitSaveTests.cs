using System.Diagnostics;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>The quit save runs on every way out of the program, an error in the host's own loop included.</summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class QuitSaveTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-quit-");

    public void Dispose()
    {
        try { _dir.Delete(true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");

    private sealed class QuitWriter : Component
    {
        protected internal override void OnApplicationQuit() => Prefs.SetBool("quit_heard", true);
    }

    /// <summary>Plays a little, then fails in the host's own code (not in a component, where the engine catches it).</summary>
    private sealed class FailingEntry : IGameEntry
    {
        public void Load(World world, LaunchOptions options)
        {
            new GameObject("QuitWriter").AddComponent<QuitWriter>();
            Prefs.SetInt("coins", 77);
            throw new InvalidOperationException("the entry broke");
        }
    }

    [Fact]
    public void An_error_in_the_host_ends_the_program_with_an_error_code_after_the_quit_save()
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Run(["--headless", "--frames", "5", "--data-dir", _dir.FullName], new FailingEntry()); }
        finally { Console.SetError(previous); }

        Assert.Equal(1, code);
        Assert.Contains("the entry broke", error.ToString());
        var saved = PreferencesStore.Open(PrefsPath);
        Assert.Equal(77, saved.GetInt("coins"));
        Assert.True(saved.GetBool("quit_heard"));
    }

    /// <summary>Needs a display: runs the window under xvfb-run when the machine has it.</summary>
    [Fact]
    public async Task A_screenshot_that_cannot_be_written_is_a_message_and_an_error_code_and_the_game_still_saves()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        string blocker = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(blocker, "not a folder");
        string data = Path.Combine(_dir.FullName, "data");

        int code = 0;
        string output = "", errors = "";
        // xvfb-run picks a free display number; one taken by someone else at that moment fails the display's or
        // the window's start (exit code 5), which says nothing about the screenshot: that start is tried again
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24", "dotnet", typeof(Program).Assembly.Location,
                         "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", data })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await p.WaitForExitAsync(timeout.Token);
            code = p.ExitCode;
            output = await stdout;
            errors = await stderr;
            if (code != 5 && !errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) break;
        }

        Assert.True(code == 6, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains("could not write the screenshot", errors);
        Assert.Contains("window: 3 frames", output);
        Assert.True(PreferencesStore.Open(Path.Combine(data, "prefs.json")).HasKey("CurrencyAmount"));
    }
}
