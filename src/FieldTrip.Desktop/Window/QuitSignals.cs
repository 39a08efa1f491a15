using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// SIGTERM and SIGINT (a shutdown, `kill`, Ctrl+C in the terminal) ask the run to quit the way
/// Ctrl+Q does, so sends in flight are waited for and preferences and the log are flushed. The
/// frame loops poll <see cref="Requested"/>; listening starts before the content is checked, so
/// a signal during start-up quits at the first frame. A second signal is not held back, so a run
/// stuck on its way out can still be ended.
/// </summary>
public static class QuitSignals
{
    private static readonly object Gate = new();
    private static readonly List<PosixSignalRegistration> Registrations = new();
    private static int _received;
    private static volatile string? _requested;

    /// <summary>The signal that asked for the quit, once one has.</summary>
    public static string? Requested => _requested;

    /// <summary>Starts listening for the rest of the process; calling it again does nothing.</summary>
    public static void Listen()
    {
        if (OperatingSystem.IsWindows()) return;
        lock (Gate)
        {
            if (Registrations.Count > 0) return;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
                Registrations.Add(PosixSignalRegistration.Create(signal, Handle));
        }
    }

    private static void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        _requested = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
    }
}
