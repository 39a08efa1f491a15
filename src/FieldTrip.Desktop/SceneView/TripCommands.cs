using System.CommandLine;
using System.Diagnostics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Desktop.Cli;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Points <c>fieldtrip</c> / <c>play</c>, <c>screenshot</c> and <c>bench</c> at the content's
/// scenes. The commands keep their options; only their work changes: a content scene (by default
/// the first of the build order) opens in the scene view, while the built-in demo scene, asked for
/// by name or by any of the demo's own options, runs as it always did.
/// </summary>
public sealed class TripCommands(Func<ComponentRegistry> registry)
{
    private static readonly string[] DemoOnly = ["--renderer", "--panorama", "--switch-to", "--size", "--full-resolution", "--movie"];

    public void AddTo(RootCommand root)
    {
        Wrap(root, Play);
        if (Find(root, "play") is { } play) Wrap(play, Play);
        if (Find(root, "screenshot") is { } shot)
            Wrap(shot, r =>
            {
                var output = r.GetValue<string>("--out")!;
                var after = r.GetValue<double>("--after");
                var control = new RunControl { ScreenshotPath = output, ScreenshotAfterSeconds = after, StopAfterSeconds = after + 30 };
                var code = Run(r, Window(r), control);
                if (code == 0 && !control.ScreenshotWritten) { Console.Error.WriteLine("fieldtrip: the screenshot was not written."); return ExitCode.Failed; }
                if (code == 0) Console.WriteLine(Path.GetFullPath(output));
                return code;
            });
        if (Find(root, "bench") is { } bench)
            Wrap(bench, r =>
            {
                // With a script the bench rides a path (scene changes included) instead of sitting in one scene.
                if (!ScriptControl(r, out var ride)) return ExitCode.BadArgument;
                var control = ride is null
                    ? new RunControl { StopAfterSeconds = r.GetValue<double>("--settle") + r.GetValue<double>("--seconds"), SettleSeconds = r.GetValue<double>("--settle"), WatchProcessTree = true }
                    : new RunControl { Script = ride.Script, WatchProcessTree = true };
                _changes = new SceneChangeMemory();
                var code = Run(r, WindowArguments.Bench(Size(r), r.GetValue<int?>(WindowArguments.FpsOption)), control);
                var scene = r.GetValue<string?>("--scene") ?? ContentTrip.FirstScene(HostOptions.DefaultContentRoot(), registry()) ?? "trip";
                if (code == 0) Console.WriteLine(BenchReport.Format(scene, control));
                if (code == 0 && ride is not null) Console.WriteLine(_changes.Report(control.Stats));
                if (code == 0 && ride is not null && _openings is not null) Console.WriteLine(_openings.Report(control.Stats));
                _changes = null;
                _openings = null;
                return code;
            }, r => r.GetValue<string?>("--video") is not null);
    }

    private static Command? Find(Command parent, string name) => parent.Subcommands.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Gives <paramref name="command"/> the content action, keeping its own one for the demo (and
    /// for whatever <paramref name="keepOwn"/> says is not about a scene).
    /// </summary>
    private static void Wrap(Command command, Func<ParseResult, int> content, Func<ParseResult, bool>? keepOwn = null)
    {
        var own = command.Action as System.CommandLine.Invocation.SynchronousCommandLineAction;
        command.SetAction(r =>
        {
            if (own is not null && (IsDemo(command, r) || keepOwn?.Invoke(r) == true)) return own.Invoke(r);
            return content(r);
        });
    }

    /// <summary>The demo scene is asked for by name, or by setting one of the options only it has.</summary>
    public static bool IsDemo(Command command, ParseResult r)
    {
        var scene = command.Options.FirstOrDefault(o => o.Name == "--scene");
        if (scene is not null && r.GetValue<string?>("--scene") is { } name) return name == DemoScene.Name;
        foreach (var option in command.Options)
            if (DemoOnly.Contains(option.Name) && r.GetResult(option) is { Implicit: false }) return true;
        return false;
    }

    private static WindowOptions Window(ParseResult r) =>
        WindowArguments.Window(Size(r), r.CommandResult.Command.Options.Any(o => o.Name == WindowArguments.FpsOption) ? r.GetValue<int?>(WindowArguments.FpsOption) : null);

    private static string? Size(ParseResult r) =>
        r.CommandResult.Command.Options.Any(o => o.Name == "--windowed") ? r.GetValue<string?>("--windowed") : null;

    // A script file drives the window the way the demo's does; a bad one stops the start.
    private static bool ScriptControl(ParseResult r, out RunControl? control)
    {
        control = null;
        if (r.GetValue<string?>("--script") is not { } file) return true;
        if (DesktopScript.Load(file, out var problem) is not { } script)
        {
            Console.Error.WriteLine($"fieldtrip: {problem}");
            return false;
        }
        control = new RunControl { Script = script };
        return true;
    }

    // A scene asked for by name must be one of the content's; the refusal lists them.
    private static bool KnownScene(ParseResult r, string content, ComponentRegistry types)
    {
        if (!r.CommandResult.Command.Options.Any(o => o.Name == "--scene") || r.GetValue<string?>("--scene") is not { } name) return true;
        var scenes = new ContentFolder(content, types).SceneNames();
        if (scenes.Contains(name, StringComparer.Ordinal)) return true;
        Console.Error.WriteLine($"fieldtrip: --scene takes a scene of {content}, not \"{name}\" (scenes: {string.Join(", ", scenes)}).");
        return false;
    }

    private SceneChangeMemory? _changes;
    private PanelOpenings? _openings;

    private int Play(ParseResult r)
    {
        QuitSignals.Listen();
        if (!ScriptControl(r, out var control)) return ExitCode.BadArgument;
        if (!r.GetValue<bool>("--headless")) return Run(r, Window(r), control);
        if (control?.Script is not { } script)
        {
            Console.Error.WriteLine("fieldtrip: --headless runs a script: give it one with --script FILE.");
            return ExitCode.BadArgument;
        }
        var content = HostOptions.DefaultContentRoot();
        var types = registry();
        if (!KnownScene(r, content, types)) return ExitCode.BadArgument;
        if (!ContentTrip.Validate(content, types, Console.Error)) return ExitCode.Failed;
        var size = WindowOptions.ParseSize(r.GetValue<string?>("--windowed")) ?? (1280, 720);
        return HeadlessTrip.Run(content, types, r.GetValue<string?>("--scene"), r.GetValue<string?>("--lang"), script, size, Console.Error);
    }

    private int Run(ParseResult r, WindowOptions window, RunControl? control)
    {
        QuitSignals.Listen();
        var content = HostOptions.DefaultContentRoot();
        var types = registry();
        if (!KnownScene(r, content, types)) return ExitCode.BadArgument;
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.HowToRun);
            return DisplayCheck.NoDisplayExitCode;
        }
        if (!ContentTrip.Validate(content, types, Console.Error)) return ExitCode.Failed;
        var options = r.CommandResult.Command.Options;
        string? Value(string name) => options.Any(o => o.Name == name) ? r.GetValue<string?>(name) : null;
        var host = ContentTrip.Open(content, types, Value("--scene"), Value("--lang"), out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"fieldtrip: {error}.");
            return ExitCode.Failed;
        }
        // Problems with files (a missing panorama, a movie that will not open) are worth seeing at once.
        host.Log.MessageReceived += e => { if (e.Type >= Engine.Logging.LogType.Error) Console.Error.WriteLine($"fieldtrip: {e.Message}"); };
        _changes?.Watch(host);
        using var research = Commands.ResearchRuntime.Start(host);
        var view = new EngineSceneView();
        _openings = view.Openings;
        return DesktopApp.Run(host, view, window, control);
    }
}
