using System.Runtime.InteropServices;
using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and SIGHUP (the terminal closed, the user logged out) ask the program to close as
/// the window's close button does: the frame loop ends, the quit save runs, then the program exits. A second
/// signal while closing ends the program at once, as the system would.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private static readonly PosixSignal[] s_signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public CloseSignals()
    {
        foreach (var signal in s_signals)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a close signal arrived; the frame loops end at the next frame.</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        // After a hang-up nobody reads the terminal, and writing to it can fail.
        if (context.Signal == PosixSignal.SIGHUP) Log.ToConsole = false;
        Log.Info($"{context.Signal}: closing; the game saves first.");
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
