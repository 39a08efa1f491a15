using System.Diagnostics;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>The built app started on the repository's content, its files in a throw-away folder, left running while a test acts on its window.</summary>
public sealed class SceneAppProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output, _errors;

    public SceneAppProcess(params string[] args)
    {
        Root = Directory.CreateTempSubdirectory("fieldtrip-scene-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fieldtrip.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["FIELDTRIP_CONTENT"] = ShippedContentTests.ContentRoot();
        foreach (var (name, dir) in new[] { ("FIELDTRIP_STATE_DIR", "state"), ("FIELDTRIP_CONFIG_DIR", "config"), ("FIELDTRIP_DATA_DIR", "data") })
            info.Environment[name] = Path.Combine(Root, dir);
        _process = Process.Start(info)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public string Root { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the app to end; its exit code (-1 when it had to be killed) and what it printed.</summary>
    public (int ExitCode, string Output, string Errors) Wait(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) { _process.Kill(true); return (-1, _output.Result, "did not finish: " + _errors.Result); }
        return (_process.ExitCode, _output.Result, _errors.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }
}
