/*
 * Builds the command tree for playing the trip, showing the demo, taking a screenshot and
 * benchmarking, and opens the window those commands share. Build creates the common options once
 * and adds the same instances to several commands, so one option object reads its value whichever
 * command was typed. A window command turns its parse result into window settings, an optional
 * RunControl and DemoOptions, and passes them to RunWindow, which finds the scene, checks for a
 * display, builds a host and returns the run's exit code. Afterwards screenshot and bench read
 * what the run left in their RunControl.
 */
using System.CommandLine;
using System.Diagnostics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Cli;

/// <summary>The <c>fieldtrip</c> command line. Without a command it plays the trip.</summary>
public static class FieldTripCli
{
    /// <summary>
    /// Nothing runs here: the actions capture the options and hooks and do their work when the
    /// returned root is invoked. Until then a caller can still swap subcommands by name, as
    /// AppCommands.AddTo does.
    /// </summary>
    public static RootCommand Build(CliHooks? hooks = null)
    {
        hooks ??= new CliHooks();
        // Has no default value: null travels on to RunWindow, which puts hooks.DefaultScene in its
        // place.
        var scene = new Option<string?>("--scene") { Description = "The scene to open (default: the first of the trip)." };
        var windowed = new Option<string?>("--windowed") { Description = "Window size, e.g. 1280x720." }.WindowSize();
        var renderer = new Option<string>("--renderer") { Description = "Panorama renderer: cube (cube map, the fastest here), pass (full-screen shader), mesh (inside-out sphere) or none.", DefaultValueFactory = _ => "cube" }.OneOf("cube", "pass", "mesh", "none");
        var panorama = new Option<string?>("--panorama") { Description = "A panorama image to show instead of the generated test one." }.ExistingFile();
        var size = new Option<int>("--size") { Description = "Width of the generated test panorama.", DefaultValueFactory = _ => 4096 }.Between(16, 16384);
        var full = new Option<bool>("--full-resolution") { Description = "Decode the panorama at full size even when the window cannot show that much detail." };
        var sphereMovie = new Option<string?>("--sphere-movie") { Description = "A 360° movie to play as the photosphere." }.ExistingFile();
        var movie = new Option<string?>("--movie") { Description = "A movie to play on a screen beside the panel." }.ExistingFile();
        var fps = WindowArguments.Fps();

        var root = new RootCommand("FieldTrip: a guided 360° field trip down the river.");
        var play = new Command("play", "Run the trip (the default command).");
        var lang = new Option<string?>("--lang") { Description = "Language of the trip: en or es." }.Language();
        var script = new Option<string?>("--script") { Description = "Drive the app from a script file." }.ExistingFile();
        var headless = new Option<bool>("--headless") { Description = "With --script: run without a window on the manual clock." };
        // Each option goes on both play and the root, so "fieldtrip --windowed 1280x720" parses
        // just as "fieldtrip play --windowed 1280x720" does.
        foreach (var o in new Option[] { scene, lang, windowed, script, headless, renderer, panorama, size, full, movie, sphereMovie, fps }) { play.Options.Add(o); root.Options.Add(o); }
        Func<ParseResult, int> playAction = r =>
        {
            // The hook is asked first and gets the whole parse result, --headless included. The
            // lines below handle a script themselves when no hook is set.
            if (hooks.PlayScript is not null && r.GetValue(script) is not null) return hooks.PlayScript(r);
            if (r.GetValue(headless)) return NotBuilt("play --headless on the demo (it runs the content trip)");
            RunControl? control = null;
            if (r.GetValue(script) is { } file)
            {
                // The script is loaded before any window opens, so a bad one ends as a bad
                // argument with its problem printed.
                if (DesktopScript.Load(file, out var problem) is not { } loaded)
                {
                    Console.Error.WriteLine($"fieldtrip: {problem}");
                    return ExitCode.BadArgument;
                }
                control = new RunControl { Script = loaded };
            }
            // control is still null when no script was given, which means a plain run with no
            // timed stop.
            return RunWindow(hooks, r.GetValue(scene), WindowArguments.Window(r.GetValue(windowed), r.GetValue(fps)), control, DemoFrom(r, renderer, panorama, size, full, movie, sphereMovie));
        };
        play.SetAction(playAction);
        root.SetAction(playAction);
        root.Subcommands.Add(play);

        var demo = new Command("demo-window", "Show the demo: a panorama, a text panel and the controller ray.");
        foreach (var o in new Option[] { windowed, renderer, panorama, size, full, movie, sphereMovie, fps }) demo.Options.Add(o);
        // The scene name is fixed and --scene is not among the options, so this command opens the
        // demo whatever hooks.DefaultScene says.
        demo.SetAction(r => RunWindow(hooks, DemoScene.Name, WindowArguments.Window(r.GetValue(windowed), r.GetValue(fps)), null, DemoFrom(r, renderer, panorama, size, full, movie, sphereMovie)));
        root.Subcommands.Add(demo);

        var shot = new Command("screenshot", "Open a scene, wait, write a screenshot and quit.");
        var output = new Option<string>("--out") { Description = "The PNG file to write.", Required = true }.InExistingFolder();
        var after = new Option<double>("--after") { Description = "Seconds to wait before the shot.", DefaultValueFactory = _ => 1.0 }.NotNegative();
        foreach (var o in new Option[] { scene, output, after, windowed, renderer, panorama, size, full, movie, sphereMovie, fps }) shot.Options.Add(o);
        shot.SetAction(r =>
        {
            // The stop time lies 30 s after the shot time, so the run has an end even if no shot
            // is made: the default --after of 1 gives a stop at 31 s.
            var control = new RunControl { ScreenshotPath = r.GetValue(output), ScreenshotAfterSeconds = r.GetValue(after), StopAfterSeconds = r.GetValue(after) + 30 };
            var code = RunWindow(hooks, r.GetValue(scene), WindowArguments.Window(r.GetValue(windowed), r.GetValue(fps)), control, DemoFrom(r, renderer, panorama, size, full, movie, sphereMovie));
            // Exit code 0 from the window does not prove that there is a file, so the flag on the
            // control decides between success and 1.
            if (code == 0 && !control.ScreenshotWritten) { Console.Error.WriteLine("fieldtrip: the screenshot was not written."); return 1; }
            // The full path goes to standard output on success alone, so a script can read the
            // line as the file's location.
            if (code == 0) Console.WriteLine(Path.GetFullPath(r.GetValue(output)!));
            return code;
        });
        root.Subcommands.Add(shot);

        var bench = new Command("bench", "Measure frame times of a scene with frame pacing off (with --fps: at that pace), the process tree's memory and CPU, or video decoding with --video.");
        var seconds = new Option<double>("--seconds") { Description = "How long to measure.", DefaultValueFactory = _ => 10 }.Positive();
        var settle = new Option<double>("--settle") { Description = "Seconds to let the scene settle (its prefetches done) before frames, memory and CPU are counted." }.NotNegative();
        var video = new Option<string?>("--video") { Description = "Measure how fast this movie decodes instead (no window)." }.ExistingFile();
        var switchTo = new Option<string?>("--switch-to") { Description = "After 2 s, switch the demo to this panorama file and say how long it took to reach the screen." }.ExistingFile();
        foreach (var o in new Option[] { scene, seconds, windowed, renderer, panorama, size, full, movie, sphereMovie, video, script, switchTo, fps, settle }) bench.Options.Add(o);
        bench.SetAction(r =>
        {
            // Decoding needs no scene or display, so this returns before the window settings are
            // built; of the other options it reads just --seconds.
            if (r.GetValue(video) is { } decodeOnly) return VideoBench.Run(decodeOnly, r.GetValue(seconds));
            // Settling time is added to the measured time, not taken from it: --settle 5 --seconds
            // 10 stops at 15 s. Without --settle the value is 0.
            var control = new RunControl { StopAfterSeconds = r.GetValue(settle) + r.GetValue(seconds), SettleSeconds = r.GetValue(settle), WatchProcessTree = true };
            var window = WindowArguments.Bench(r.GetValue(windowed), r.GetValue(fps));
            var demo = DemoFrom(r, renderer, panorama, size, full, movie, sphereMovie) with { SwitchToPath = r.GetValue(switchTo), Report = Console.WriteLine };
            var code = RunWindow(hooks, r.GetValue(scene), window, control, demo);
            // Repeats RunWindow's fallback so that the report names the scene that was opened;
            // change the two together. A failed run prints no report.
            if (code == 0) Console.WriteLine(BenchReport.Format(r.GetValue(scene) ?? hooks.DefaultScene, control));
            return code;
        });
        root.Subcommands.Add(bench);

        // These names are also the keys by which AppCommands.Replace finds a command to swap, so
        // renaming one here would leave both the old and the new command in the tree.
        AddHook(root, "validate", "Check the content: scenes, bindings, texts and media.", hooks.Validate);
        AddHook(root, "redcap-dev", "Run a local REDCap stand-in for development.", hooks.RedcapDev);
        AddHook(root, "upload", "Send stored survey records that have not reached REDCap yet.", hooks.Upload);
        AddHook(root, "paths", "Show where the app keeps preferences, logs and data.", hooks.Paths);
        return root;
    }

    /// <summary>
    /// Gathers the demo's settings from the shared options. movie and sphereMovie have the same
    /// type, so the compiler will not notice if a caller swaps them. A width of zero or less
    /// becomes 4096, while 2048 stays 2048.
    /// </summary>
    private static DemoOptions DemoFrom(ParseResult r, Option<string> renderer, Option<string?> panorama, Option<int> size, Option<bool> full, Option<string?> movie, Option<string?> sphereMovie) =>
        new()
        {
            Renderer = r.GetValue(renderer) ?? "cube",
            PanoramaPath = r.GetValue(panorama),
            GeneratedWidth = r.GetValue(size) is > 0 and var s ? s : 4096,
            FullResolution = r.GetValue(full),
            VideoPath = r.GetValue(movie) ?? DefaultMovie(),
            SphereMoviePath = r.GetValue(sphereMovie),
        };

    // The content build's test movie, when it has been made.
    private static string? DefaultMovie()
    {
        // A missing file gives null, so the demo then simply has no movie path unless --movie
        // names one.
        var path = Path.Combine(HostOptions.DefaultContentRoot(), "generated", "StreamingAssets", "framecode.mp4");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Checks run from cheap to costly: the scene name, then the display, then the host. An unknown
    /// scene is therefore reported as a bad argument even on a machine without a display.
    /// </summary>
    private static int RunWindow(CliHooks hooks, string? sceneName, WindowOptions window, RunControl? control, DemoOptions demo)
    {
        var name = sceneName ?? hooks.DefaultScene;
        // The built-in demo is matched first, by exact spelling, so FindScene is not asked for
        // that name. demo reaches the view here alone; a scene from the hook brings its own view.
        var scene = name == DemoScene.Name
            ? new DesktopScene(DemoScene.Name, DemoScene.Build, () => new DemoView(demo))
            : hooks.FindScene?.Invoke(name);
        if (scene is null)
        {
            Console.Error.WriteLine($"fieldtrip: --scene: there is no scene named \"{name}\".");
            return ExitCode.BadArgument;
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.HowToRun);
            return DisplayCheck.NoDisplayExitCode;
        }
        // The host knows just this one scene. The source, the build order and LoadScene must all
        // use the same scene.Name, and the scene is loaded before the window loop starts.
        var host = new GameHost(new HostOptions
        {
            SceneSource = new CodeSceneSource().Add(scene.Name, scene.Build),
            BuildOrder = [scene.Name],
        });
        host.Scenes.LoadScene(scene.Name);
        return DesktopApp.Run(host, scene.CreateView(), window, control);
    }

    private static void AddHook(RootCommand root, string name, string description, Func<ParseResult, int>? hook)
    {
        var command = new Command(name, description);
        // The hook's own exit code passes through, 0 included; a hook that is not set yields null
        // and falls to NotBuilt, which returns 1.
        command.SetAction(r => hook?.Invoke(r) ?? NotBuilt(name));
        root.Subcommands.Add(command);
    }

    private static int NotBuilt(string name)
    {
        Console.Error.WriteLine($"fieldtrip {name}: not part of this build yet.");
        return 1;
    }
}
