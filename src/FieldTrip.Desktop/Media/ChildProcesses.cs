using System.Collections.Concurrent;
using System.Diagnostics;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Starts the app's helper programs (ffmpeg, ffprobe) so they die with the app, however it ends:
/// under util-linux's <c>setpriv --pdeathsig KILL</c>, the kernel kills a child when its parent
/// goes, a kill -9 included. The kernel ties that to the thread that started the child, not the
/// process, so every start happens on one thread that lives as long as the app.
/// </summary>
public static class ChildProcesses
{
    private static readonly BlockingCollection<(ProcessStartInfo Info, TaskCompletionSource<Process> Done)> Starts = new();
    private static readonly Lazy<string?> SetprivPath = new(() => Locate("setpriv"));
    private static readonly Lazy<Thread> Starter = new(() =>
    {
        var thread = new Thread(StartLoop) { IsBackground = true, Name = "child process starter" };
        thread.Start();
        return thread;
    });

    /// <summary>Where setpriv is; null where it is not installed (children then outlive a killed app).</summary>
    public static string? Setpriv => SetprivPath.Value;

    /// <summary>Starts <paramref name="program"/> with <paramref name="arguments"/>, tied to this process's life.</summary>
    public static Process Start(ProcessStartInfo info, string program, IEnumerable<string> arguments)
    {
        info.ArgumentList.Clear();
        if (Setpriv is { } setpriv)
        {
            // A missing program fails here as Process.Start would fail, not as setpriv's exit code.
            var found = program.Contains('/', StringComparison.Ordinal) ? (File.Exists(program) ? program : null) : Locate(program);
            if (found is null) throw new System.ComponentModel.Win32Exception(2, $"An error occurred trying to start process '{program}': No such file or directory");
            info.FileName = setpriv;
            foreach (var a in new[] { "--pdeathsig", "KILL", "--", found }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = program;
        }
        foreach (var a in arguments) info.ArgumentList.Add(a);
        _ = Starter.Value;
        var done = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        Starts.Add((info, done));
        return done.Task.GetAwaiter().GetResult();
    }

    private static void StartLoop()
    {
        foreach (var (info, done) in Starts.GetConsumingEnumerable())
        {
            try { done.SetResult(Process.Start(info) ?? throw new InvalidOperationException($"Could not start {info.FileName}.")); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    private static string? Locate(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
