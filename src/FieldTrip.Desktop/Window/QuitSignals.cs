using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// SIGTERM and SIGINT (a shutdown, `kill`, Ctrl+C in the terminal) ask the run to quit the way
/// Ctrl+Q does, so sends in flight are waited for and preferences and the log are flushed. The
/// frame loop polls <see cref="Requested"/>; a second signal is not held back, so a run stuck on
/// its way out can still be ended.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;
    private volatile string? _requested;

    private QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
    }

    public static QuitSignals Listen() => new();

    /// <summary>The signal that asked for the quit, once one has.</summary>
    public string? Requested => _requested;

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        _requested = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
