using System.Diagnostics;
using System.Globalization;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>The built app started as a separate process and left running, for tests that end it from outside.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _errors;

    public RunningApp(params string[] args)
    {
        Files = new AppRun();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fieldtrip.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FIELDTRIP_CONTENT")))
            info.Environment["FIELDTRIP_CONTENT"] = Content.ShippedContentTests.ContentRoot();
        info.Environment["FIELDTRIP_STATE_DIR"] = Path.Combine(Files.Root, "state");
        info.Environment["FIELDTRIP_CONFIG_DIR"] = Path.Combine(Files.Root, "config");
        info.Environment["FIELDTRIP_DATA_DIR"] = Path.Combine(Files.Root, "data");
        _process = Process.Start(info)!;
        _ = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Where the run keeps its files (<see cref="AppRun.LogText"/> reads its log).</summary>
    public AppRun Files { get; }

    public int Id => _process.Id;

    public string Errors => _errors.IsCompleted ? _errors.Result : "";

    /// <summary>Waits (up to <paramref name="limit"/>) until <paramref name="condition"/> holds; false if it never did.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    public void Signal(string name) => Signal(Id, name);

    public static void Signal(int pid, string name)
    {
        using var kill = Process.Start("kill", ["-" + name, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The exit code once the app has ended; null if it is still running after <paramref name="limit"/>.</summary>
    public int? WaitForExit(TimeSpan limit) => _process.WaitForExit(limit) ? _process.ExitCode : null;

    /// <summary>The processes whose parent is the app, by id and program name, read from /proc.</summary>
    public List<(int Id, string Name)> Children() => ChildrenOf(Id);

    public static List<(int Id, string Name)> ChildrenOf(int parent)
    {
        var found = new List<(int, string)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces, so read after its closing bracket.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var close = stat.LastIndexOf(')');
                var rest = stat[(close + 2)..].Split(' ');
                if (int.Parse(rest[1], CultureInfo.InvariantCulture) == parent) found.Add((pid, stat[(stat.IndexOf('(') + 1)..close]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* gone meanwhile */ }
        }
        return found;
    }

    public static bool IsAlive(int pid) => File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
