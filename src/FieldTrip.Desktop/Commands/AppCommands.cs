/*
 * Assembles the program's full command line and runs it. Run first takes the log level out of the
 * arguments and stores it in an environment variable, then has FieldTripCli build the base tree,
 * lets AddTo swap or add commands, adds the exit codes to the help and hands over to
 * CommandLineRun. The methods ending in CommandLine each build one command: its options, its
 * validators and an action that passes the parsed values to the code doing the work. That order
 * matters, since Replace looks for commands the base tree already holds and hosts are created
 * later, inside the actions.
 */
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
    public static IContentCheck[] Checks() => [new FieldTrip.Tour.Localization.NarrationContentCheck(), new FieldTrip.Tour.TermLinks.TooltipContentCheck(), new FieldTrip.Tour.Research.SurveyFieldCheck(), new FieldTrip.Tour.Research.ActionLogContentCheck(), new FieldTrip.Tour.Interaction.InteractionContentCheck(), new FieldTrip.Tour.Hud.HudContentCheck(), new FieldTrip.Tour.Hud.HudReferenceCheck(), new FieldTrip.Tour.Hud.IdlePanelsCheck(), new FieldTrip.Tour.Hud.QuestionPanelWayBackCheck(), new FieldTrip.Tour.PhotoDrop.PhotoTaskContentCheck(), new FieldTrip.Tour.WatershedMap.MapSurveyGateCheck(), new FieldTrip.Tour.Tablet.TabletContentCheck()];

    /// <summary>
    /// Paths is the one hook set, because that command keeps the entry FieldTripCli makes for it.
    /// validate, redcap-dev and upload need options of their own, so AddTo replaces those commands
    /// whole. DefaultScene keeps its initial value, the demo.
    /// </summary>
    public static CliHooks Hooks() => new()
    {
        Paths = _ => Paths(),
    };

    /// <summary>The whole command line as the program runs it; answers the exit code (<see cref="ExitCode"/>).</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        // --log-level applies to every command and every host a command makes, so it is taken out
        // here and handed on the way the hosts read it.
        if (TakeLogLevel(args, errors ?? Console.Error) is not { } rest) return ExitCode.BadArgument;
        // Build must come before AddTo: Replace removes the entries of the same name that Build
        // made, and in the other order both would stay in the tree.
        var root = FieldTripCli.Build(Hooks());
        AddTo(root);
        ExitCodeHelp.AddTo(root);
        return CommandLineRun.Invoke(root, rest, output, errors);
    }

    /// <summary>
    /// Removes <c>--log-level LEVEL</c> from the arguments and sets it for the hosts this run
    /// makes; null, with the reason written to <paramref name="errors"/>, when the level is not one.
    /// </summary>
    public static string[]? TakeLogLevel(string[] args, TextWriter errors)
    {
        // Without a level the arguments come back unchanged. A null result from this method means
        // a refused level, not a missing one, and Run turns it into a bad argument.
        var (rest, level) = SplitLogLevel(args);
        if (level is null) return rest;
        // Case is ignored for the check, but the level is stored as typed: "Warning" passes and
        // goes into the variable as "Warning".
        if (level.ToLowerInvariant() is not ("log" or "warning" or "error"))
        {
            errors.WriteLine($"fieldtrip: --log-level takes log, warning or error, not \"{level}\".");
            return null;
        }
        // Changes the environment of this whole process, so it holds for hosts made afterwards and
        // is inherited by processes started from here. It stays set after Run returns, which
        // matters to a caller that runs more than one command line in a process.
        Environment.SetEnvironmentVariable("FIELDTRIP_LOG_LEVEL", level);
        return rest;
    }

    /// <summary>The arguments without <c>--log-level LEVEL</c>, and the level given (null when none).</summary>
    public static (string[] Others, string? Level) SplitLogLevel(string[] args)
    {
        // Cuts out two items, the name and its value: play --log-level error --fps 30 has i = 1
        // and leaves play --fps 30 with the level "error". When the name is the last argument
        // there is no value to take, so the arguments stay whole and the parser meets the option
        // itself.
        var i = Array.IndexOf(args, "--log-level");
        return i < 0 || i + 1 >= args.Length ? (args, null) : ([.. args[..i], .. args[(i + 2)..]], args[i + 1]);
    }

    /// <summary>Replaces the placeholder commands with the real ones, with their options.</summary>
    public static void AddTo(RootCommand root)
    {
        // Registered so that help lists it and the parser knows it under every command. Its value
        // is not read from the parse result; TakeLogLevel has already dealt with it.
        root.Options.Add(new Option<string?>("--log-level") { Description = "Lowest severity written to the log file: log, warning or error (any command).", Recursive = true });
        Replace(root, ValidateCommandLine());
        Replace(root, RedcapDevCommandLine());
        Replace(root, UploadCommandLine());
        // Build makes no records or redcap entry, so for these two Replace finds nothing to remove
        // and just adds.
        Replace(root, RecordsCommandLine());
        Replace(root, RedcapCommandLine());
        // Registry is passed as a method, not as a finished registry, so building it is left to
        // TripCommands.
        new TripCommands(Registry).AddTo(root);
        var demo = new Command("demo", "Run a two-scene trip headless on the manual clock for 5 s and print its log.");
        demo.SetAction(_ => HeadlessDemo.Run(Console.Out));
        root.Subcommands.Add(demo);
    }

    /// <summary>
    /// Removes the first command with the same name before adding the new one, since two entries
    /// with one name would leave it unclear which should run. The new command goes to the end of
    /// the list, not into the old one's place.
    /// </summary>
    private static void Replace(RootCommand root, Command command)
    {
        var old = root.Subcommands.FirstOrDefault(c => c.Name == command.Name);
        if (old is not null) root.Subcommands.Remove(old);
        root.Subcommands.Add(command);
    }

    private static int Paths()
    {
        // Takes the folders from the same HostPaths.FromEnvironment that WindowArguments uses for
        // the display settings, so the settings line shows where --fps falls back to. It prints
        // without checking that the paths exist.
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
        // Looks just at a folder that was typed. When the argument is left out the value is null
        // and passes, and the action then uses the default content root.
        dir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && !Directory.Exists(d)) r.AddError($"content-dir names a folder that is not there: {d}");
        });
        var command = new Command("validate", "Check every scene and prefab: types, fields, references, wiring, assets, build order.");
        command.Arguments.Add(dir);
        // The registry and checks are built inside the action, so other commands do not pay for
        // scanning the assemblies. The result of ValidateCommand.Run becomes the exit code.
        command.SetAction(r => ValidateCommand.Run(r.GetValue(dir) ?? HostOptions.DefaultContentRoot(), Console.Out, Registry(), Checks()));
        return command;
    }

    private static Command UploadCommandLine()
    {
        var data = new Option<string?>("--data") { Description = "The folder copied off a headset (its redcap_data.txt, record_map.txt and upload ledger), or the data file in it (default: this machine's)." }.ExistingFileOrFolder();
        var command = new Command("upload", "Import the records kept offline into REDCap, each run into one record, paced; a re-run imports only what is not in yet. Exits 1 when any line is not in.");
        command.Options.Add(data);
        command.SetAction(async (r, ct) =>
        {
            // Declared outside the progress callback because the callback sets it and the action
            // returns it once the bar is done.
            var code = 0;
            // The summary waits for the bar to finish, so the two never share a line.
            var summary = new StringWriter();
            await AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
                .StartAsync(async progress =>
                {
                    // The total is not known yet, so 1 stands in until the first report brings the
                    // real count.
                    var task = progress.AddTask("Uploading records", maxValue: 1);
                    var report = new Progress<(int Handled, int Total)>(p =>
                    {
                        // Keeps the maximum at 1 or more when there is nothing to upload. With 3
                        // of 12 handled the bar stands at a quarter; with a total of 0 it stays
                        // empty until the line after the upload fills it.
                        task.MaxValue = Math.Max(1, p.Total);
                        task.Value = p.Handled;
                    });
                    code = await FieldTrip.Tour.Research.UploadCommand.RunAsync(r.GetValue(data), summary, progress: report, cancel: ct, writeLogFile: true);
                    // Fills the bar whatever the result was, so a full bar means finished, not
                    // successful. The summary and the exit code tell whether the lines are in.
                    task.Value = task.MaxValue;
                });
            Console.Out.Write(summary.ToString());
            return code;
        });
        return command;
    }

    private static Command RecordsCommandLine()
    {
        var csv = new Option<string?>("--csv") { Description = "Write the records as CSV to FILE (- for standard output) instead of a table." };
        var record = new Option<string?>("--record") { Description = "Only the record with this record ID." };
        var forms = new Option<bool>("--forms") { Description = "Show the web-form responses (the watershed map surveys) the app's own server stored, with their REDCap record from the link file, instead." };
        var command = new Command("records", "Show the records of the configured REDCap project (or of the app's own server when none is configured), through REDCap's record export.");
        command.Options.Add(csv);
        command.Options.Add(record);
        command.Options.Add(forms);
        // --forms chooses the source, and both commands take the same --csv and --record values.
        // Output and errors are handed over as separate writers, so with --csv - the rows can be
        // piped away from what goes to the error stream. The token lets an interrupted run be
        // cancelled.
        command.SetAction((r, ct) => r.GetValue(forms)
            ? FormRecordsCommand.RunAsync(r.GetValue(csv), r.GetValue(record), Console.Out, Console.Error, cancel: ct)
            : RecordsCommand.RunAsync(r.GetValue(csv), r.GetValue(record), Console.Out, Console.Error, cancel: ct));
        return command;
    }

    private static Command RedcapCommandLine()
    {
        var output = new Option<string?>("--out") { Description = "Write the CSV to FILE (default: standard output)." };
        var json = new Option<bool>("--json") { Description = "Write the JSON of REDCap's API metadata import (content=metadata) instead of the CSV." };
        var dictionary = new Command("dictionary", "Write the REDCap data dictionary of the survey record: the CSV a REDCap project is set up from.");
        dictionary.Options.Add(output);
        dictionary.Options.Add(json);
        dictionary.SetAction(r =>
        {
            // Despite its name, csv holds the JSON text when --json is given. The text is complete
            // before any file is opened, so a failure while building it leaves an existing file
            // untouched.
            var csv = r.GetValue(json) ? FieldTrip.Tour.Research.RedcapDictionary.Json() : FieldTrip.Tour.Research.RedcapDictionary.Csv();
            // Without --out the document alone goes to standard output, with no count line after
            // it, so it can be piped or redirected as it is.
            if (r.GetValue(output) is not { } file)
            {
                Console.Out.Write(csv);
                return 0;
            }
            try
            {
                // Replaces an existing file. The encoding is UTF-8 without a byte order mark, so
                // the file begins with the document's first character.
                File.WriteAllText(file, csv, new System.Text.UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Catches just what a bad path, a full disk or missing rights would raise and
                // turns it into one line and exit code 1; other exceptions pass on.
                Console.Error.WriteLine($"fieldtrip redcap dictionary: cannot write {file}: {e.Message}");
                return 1;
            }
            Console.Out.WriteLine($"{FieldTrip.Tour.Research.RedcapDictionary.Fields.Count} fields written to {file}.");
            return 0;
        });
        // redcap has no action of its own and serves as a group; a further tool would be added as
        // a subcommand beside dictionary.
        var command = new Command("redcap", "REDCap project tools.");
        command.Subcommands.Add(dictionary);
        return command;
    }

    private static Command RedcapDevCommandLine()
    {
        // Nullable so that a port left out stays apart from a number: null is passed on as it is,
        // and the range check admits 0 to 65535.
        var port = new Option<int?>("--port") { Description = "Port on 127.0.0.1 (default: any free one)." }.Between(0, 65535);
        var token = new Option<string?>("--token") { Description = "API token to accept: 32 upper-case hex characters, env:NAME (from an environment variable) or file:PATH (a file's first line), so it stays out of the process list (default: a new one)." };
        var db = new Option<string?>("--db") { Description = "SQLite file for the records (default: a temporary one)." };
        db.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<string?>();
            // Checks the folder, not the file, so the database itself need not exist yet.
            // GetFullPath comes first because a bare name such as records.db has no folder part;
            // it then resolves to the current folder. An empty or absent value skips the check.
            var folder = string.IsNullOrEmpty(file) ? null : Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null && !Directory.Exists(folder)) r.AddError($"--db {file}: the folder {folder} is not there");
        });
        // No default is set, so leaving the option out gives int's own 0, which the description
        // names as no limit.
        var limit = new Option<int>("--requests-per-minute") { Description = "Answer HTTP 429 past this many requests a minute, as REDCap's rate limit does (default 0: no limit)." }.Between(0, 1_000_000);
        var forms = new Option<string?>("--forms") { Description = "JSON file of the forms the /forms route takes responses for: id, ten keys, option counts (default: the watershed map surveys)." };
        var formFaults = new Option<string?>("--form-faults") { Description = "Faults of the /forms route, e.g. drop=0.1,error=0.1,hang=0.05,sign-in=0.05,delay=0.2,drop-after-store=0.05,seed=7,delay-ms=200,hang-ms=30000." };
        var command = new Command("redcap-dev", "Run a REDCap-compatible server (and a web-form response route) on loopback for try-outs; prints its endpoint and token first.");
        foreach (var o in new Option[] { port, token, db, limit, forms, formFaults }) command.Options.Add(o);
        // The values go over by position, and token, db, forms and formFaults are all strings, so
        // a changed order would still compile. ct ends the server when the command is cancelled,
        // for instance with Ctrl+C.
        command.SetAction((r, ct) => FieldTrip.Redcap.RedcapDevCommand.RunAsync(r.GetValue(port), r.GetValue(token), r.GetValue(db), r.GetValue(limit), r.GetValue(forms), r.GetValue(formFaults), ct));
        return command;
    }
}
