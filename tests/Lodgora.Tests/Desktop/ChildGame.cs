using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The real program started as a child process (`dotnet Lodgora.Desktop.dll --headless ...`), paced to real time,
/// with its output collected; the test can wait for a line, send it a signal and wait for its exit.
/// </summary>
public sealed class ChildGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _lock = new();

    public ChildGame(params string[] args)
    {
        string dll = typeof(Lodgora.Desktop.Program).Assembly.Location;
        // A test run started in the background ignores Ctrl+C, and a child inherits that: it would never see the
        // SIGINT the tests send. `env --default-signal` gives the child the default back.
        bool resetInterrupt = InterruptIgnored() && File.Exists("/usr/bin/env");
        var psi = new ProcessStartInfo(resetInterrupt ? "/usr/bin/env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (resetInterrupt)
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_lock) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_lock) return _output.ToString(); }
    }

    public int Id => _process.Id;

    /// <summary>Waits until the output holds <paramref name="text"/>; false when the child ended or a minute passed first.</summary>
    public bool WaitForOutput(string text)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>Waits for the child to end (at most a minute) and gives its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end: " + Output);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>Whether this process ignores SIGINT (the SigIgn mask of /proc/self/status).</summary>
    private static bool InterruptIgnored()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SIGINT - 1))) != 0;
        }
        catch (IOException) { }
        return false;
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
