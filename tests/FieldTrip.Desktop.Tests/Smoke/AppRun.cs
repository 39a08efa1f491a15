using System.Diagnostics;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>Runs the built app as a separate process with its files kept in a throw-away folder.</summary>
public sealed class AppRun
{
    public AppRun()
    {
        Root = Directory.CreateTempSubdirectory("fieldtrip-smoke-").FullName;
    }

    public string Root { get; }

    public string LogText => string.Join("\n", Directory.Exists(Path.Combine(Root, "state", "logs"))
        ? Directory.GetFiles(Path.Combine(Root, "state", "logs")).Select(File.ReadAllText) : []);

    public (int ExitCode, string Output, string Errors) Run(params string[] args) => Run(TimeSpan.FromMinutes(2), args);

    public (int ExitCode, string Output, string Errors) Run(TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fieldtrip.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // The app finds its content through this; a plain `dotnet test` does not set it, so point it at the repository's.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FIELDTRIP_CONTENT")))
            info.Environment["FIELDTRIP_CONTENT"] = Content.ShippedContentTests.ContentRoot();
        info.Environment["FIELDTRIP_STATE_DIR"] = Path.Combine(Root, "state");
        info.Environment["FIELDTRIP_CONFIG_DIR"] = Path.Combine(Root, "config");
        info.Environment["FIELDTRIP_DATA_DIR"] = Path.Combine(Root, "data");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit)) { p.Kill(true); return (-1, output.Result, "did not finish: " + errors.Result); }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
