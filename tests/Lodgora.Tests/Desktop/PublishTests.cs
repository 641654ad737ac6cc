/*
 * Publishes the desktop program with the dotnet command line and plays the result as a separate
 * process, so what is tested is the output folder and not the test build. Run starts each process
 * and hands back its exit code and text. The test goes in a fixed order: publish, play with the
 * content in place, move the content away, play again with the same arguments.
 */
using System.Diagnostics;

namespace Lodgora.Tests.Desktop;

/// <summary>The published game, as it ships: one publish of the program, then played headless from another folder.</summary>
[Collection(Lodgora.Tests.RunState.ProcessStateCollection.Name)]
public sealed class PublishTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lodgora-publish-");

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so a folder that
        // cannot be deleted for that reason is left behind.
        try { _dir.Delete(true); } catch (IOException) { }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // depth of the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lodgora.slnx"))) return d.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private static (int Code, string Output) Run(string file, string workingDir, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. If one were read only after the exit, a
        // full pipe buffer could block the child and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Child processes inherit the pipes, so the whole tree has to end before the two reads
            // below can complete.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not end: {stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_published_game_carries_its_content_and_plays_from_another_folder_and_without_it_says_so()
    {
        string output = Path.Combine(_dir.FullName, "game");
        // bin and obj of its own, so the publish never touches the repository's build
        var (published, publishLog) = Run("dotnet", _dir.FullName, "publish", Path.Combine(RepositoryRoot(), "src", "Lodgora.Desktop"),
            "-c", "Release", "-o", output, "--artifacts-path", Path.Combine(_dir.FullName, "artifacts"), "--nologo");
        Assert.True(published == 0, publishLog);
        Assert.True(File.Exists(Path.Combine(output, "content", "content.marker")));

        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir.FullName, "elsewhere")).FullName;
        string data = Path.Combine(_dir.FullName, "data");
        // Nothing listens on this port, so the run also shows that an unreachable address leaves
        // no warning or error in the log.
        string closed = "http://127.0.0.1:" + Lodgora.Tests.GameMaster.LocalServer.ClosedPort();
        string[] play = [Path.Combine(output, "Lodgora.Desktop.dll"), "--headless", "--frames", "600", "--data-dir", data,
            "--gm-url", closed, "--gm-credentials", Path.Combine(_dir.FullName, "no-gm-credentials.json")];

        // The working directory is an empty folder, so content looked up relative to it would not
        // be found.
        var (code, log) = Run("dotnet", elsewhere, play);
        Assert.True(code == 0, log);
        // the town loaded: the start's crossfade ended, and no content was missing on the way
        Assert.Contains("End TRANSITION", log);
        Assert.DoesNotContain("[Warning]", log);
        Assert.DoesNotContain("[Error]", log);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));

        // Only the content folder goes; the program files stay, so the failure that follows comes
        // from the missing content.
        Directory.Move(Path.Combine(output, "content"), Path.Combine(_dir.FullName, "content-aside"));
        var (without, message) = Run("dotnet", elsewhere, play);
        Assert.NotEqual(0, without);
        Assert.Contains("the game's content was not found", message);
    }
}
