using System.CommandLine;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Desktop.Cli;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Engine.Hosting;
using Spectre.Console;

namespace FieldTrip.Desktop.Commands;

/// <summary>The commands whose work lives in the other layers: the content trip in the window, content checks, the REDCap tools, paths, the headless demo.</summary>
public static class AppCommands
{
    /// <summary>Every component type a scene file may name.</summary>
    public static ComponentRegistry Registry() => ComponentRegistry.FromAssemblies(
        typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(FieldTrip.Tour.Navigation.TransitionTimer).Assembly);

    /// <summary>The checks beyond scene files: narration keys against the sheets, questions against the survey record.</summary>
    public static IContentCheck[] Checks() => [new FieldTrip.Tour.Localization.NarrationContentCheck(), new FieldTrip.Tour.Research.SurveyFieldCheck()];

    public static CliHooks Hooks() => new()
    {
        Paths = _ => Paths(),
    };

    /// <summary>Removes <c>--log-level LEVEL</c> from the arguments and sets it for the hosts this run makes.</summary>
    public static string[] TakeLogLevel(string[] args)
    {
        var (rest, level) = SplitLogLevel(args);
        if (level is null) return rest;
        if (!Enum.TryParse<Engine.Logging.LogType>(level, ignoreCase: true, out _))
        {
            Console.Error.WriteLine($"fieldtrip: --log-level takes log, warning or error, not \"{level}\".");
            Environment.Exit(2);
        }
        Environment.SetEnvironmentVariable("FIELDTRIP_LOG_LEVEL", level);
        return rest;
    }

    /// <summary>The arguments without <c>--log-level LEVEL</c>, and the level given (null when none).</summary>
    public static (string[] Others, string? Level) SplitLogLevel(string[] args)
    {
        var i = Array.IndexOf(args, "--log-level");
        return i < 0 || i + 1 >= args.Length ? (args, null) : ([.. args[..i], .. args[(i + 2)..]], args[i + 1]);
    }

    /// <summary>Replaces the placeholder commands with the real ones, with their options.</summary>
    public static void AddTo(RootCommand root)
    {
        root.Options.Add(new Option<string?>("--log-level") { Description = "Lowest severity written to the log file: log, warning or error (any command).", Recursive = true });
        Replace(root, ValidateCommandLine());
        Replace(root, RedcapDevCommandLine());
        Replace(root, UploadCommandLine());
        new TripCommands(Registry).AddTo(root);
        var demo = new Command("demo", "Run a two-scene trip headless on the manual clock for 5 s and print its log.");
        demo.SetAction(_ => HeadlessDemo.Run(Console.Out));
        root.Subcommands.Add(demo);
    }

    private static void Replace(RootCommand root, Command command)
    {
        var old = root.Subcommands.FirstOrDefault(c => c.Name == command.Name);
        if (old is not null) root.Subcommands.Remove(old);
        root.Subcommands.Add(command);
    }

    private static int Paths()
    {
        var paths = HostPaths.FromEnvironment();
        Console.WriteLine($"content      {HostOptions.DefaultContentRoot()}");
        Console.WriteLine($"preferences  {paths.PreferencesFile}");
        Console.WriteLine($"settings     {paths.ConfigDir}");
        Console.WriteLine($"logs         {paths.LogDir}");
        Console.WriteLine($"data         {paths.DataDir}");
        return 0;
    }

    private static Command ValidateCommandLine()
    {
        var dir = new Argument<string?>("content-dir") { Description = "The content folder (default: the app's content).", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("validate", "Check every scene and prefab: types, fields, references, wiring, assets, build order.");
        command.Arguments.Add(dir);
        command.SetAction(r => ValidateCommand.Run(r.GetValue(dir) ?? HostOptions.DefaultContentRoot(), Console.Out, Registry(), Checks()));
        return command;
    }

    private static Command UploadCommandLine()
    {
        var data = new Option<string?>("--data") { Description = "The folder copied off a headset (its redcap_data.txt, record_map.txt and upload ledger), or the data file in it (default: this machine's)." };
        var command = new Command("upload", "Import the records kept offline into REDCap, each run into one record, paced; a re-run imports only what is not in yet. Exits 1 when any line is not in.");
        command.Options.Add(data);
        command.SetAction(async (r, ct) =>
        {
            var code = 0;
            // The summary waits for the bar to finish, so the two never share a line.
            var summary = new StringWriter();
            await AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
                .StartAsync(async progress =>
                {
                    var task = progress.AddTask("Uploading records", maxValue: 1);
                    var report = new Progress<(int Handled, int Total)>(p =>
                    {
                        task.MaxValue = Math.Max(1, p.Total);
                        task.Value = p.Handled;
                    });
                    code = await FieldTrip.Tour.Research.UploadCommand.RunAsync(r.GetValue(data), summary, progress: report, cancel: ct, writeLogFile: true);
                    task.Value = task.MaxValue;
                });
            Console.Out.Write(summary.ToString());
            return code;
        });
        return command;
    }

    private static Command RedcapDevCommandLine()
    {
        var port = new Option<int?>("--port") { Description = "Port on 127.0.0.1 (default: any free one)." };
        var token = new Option<string?>("--token") { Description = "API token to accept: 32 upper-case hex characters, env:NAME (from an environment variable) or file:PATH (a file's first line), so it stays out of the process list (default: a new one)." };
        var db = new Option<string?>("--db") { Description = "SQLite file for the records (default: a temporary one)." };
        var limit = new Option<int>("--requests-per-minute") { Description = "Answer HTTP 429 past this many requests a minute, as REDCap's rate limit does (default 0: no limit)." };
        var command = new Command("redcap-dev", "Run a REDCap-compatible server on loopback for try-outs; prints its endpoint and token first.");
        foreach (var o in new Option[] { port, token, db, limit }) command.Options.Add(o);
        command.SetAction((r, ct) => FieldTrip.Redcap.RedcapDevCommand.RunAsync(r.GetValue(port), r.GetValue(token), r.GetValue(db), r.GetValue(limit), ct));
        return command;
    }
}
