using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Capture;
using FieldTrip.Desktop.Input;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.Hosting;
using Raylib_cs;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// The native window and its frame loop: read input, run one host frame on the real clock, draw,
/// present. F1 opens the help (<see cref="HelpOverlay"/>), F11 toggles full screen; Ctrl+Q, the
/// window's close button, SIGTERM, SIGINT or <see cref="GameHost.Quit"/> end the run, and the host
/// is disposed on the way out so preferences and the log are flushed.
/// </summary>
public static class DesktopApp
{
    /// <summary>Runs until the window closes; returns the process exit code (2 when there is no display).</summary>
    public static int Run(GameHost host, IDesktopView view, WindowOptions options, RunControl? control = null)
    {
        try
        {
            if (!DisplayCheck.HasDisplay())
            {
                Console.Error.WriteLine(DisplayCheck.HowToRun);
                return DisplayCheck.NoDisplayExitCode;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = options.Multisample ? ConfigFlags.Msaa4xHint : 0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine(DisplayCheck.HowToRun);
                return DisplayCheck.NoDisplayExitCode;
            }
            try
            {
                return Loop(host, view, options, control ?? new RunControl());
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            host.Dispose();
        }
    }

    private static int Loop(GameHost host, IDesktopView view, WindowOptions options, RunControl control)
    {
        // Escape belongs to the trip (closing menus), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.StartFullScreen) Raylib.ToggleBorderlessWindowed();
        QuitSignals.Listen();
        var input = host.GetSystem<DesktopInput>() ?? new DesktopInput();
        if (host.GetSystem<DesktopInput>() is null) host.AddSystem(input);
        using var audio = AudioDevice.Open(host.Log);
        var context = new DesktopContext(host, input, GlInfo.MaxTextureSize(), audio);
        using var help = new HelpOverlay(host);
        using var saving = new SavingNotice(host);
        FieldTrip.Tour.Research.SendTracker.WhileWaitingAtQuit = saving.DrawFrame;
        host.Log.Log($"Window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, GL max texture {context.MaxTextureSize}.");
        view.Load(context);
        help.Prepare();
        var pacer = new FramePacer(options.FrameRate ?? FramePacer.ForDisplay(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        control.FrameRate = pacer.Rate;
        host.Log.Log(pacer.Rate > 0 ? $"Frames held to {pacer.Rate} a second{(options.DrawOnlyOnChange ? ", drawn when the picture changes" : "")}." : "Frame rate not held.");
        try
        {
            var started = Stopwatch.GetTimestamp();
            Func<SceneDump> look = () => SceneDump.Take(host);
            var showStats = false;
            var helpShown = help.Visible;
            var frame = 0;
            string? shotPending = null;
            var quitPending = false;
            while (!host.QuitRequested)
            {
                if (Raylib.WindowShouldClose() && CloseRequest.Quits(host)) break;
                pacer.Wait();
                var last = Stopwatch.GetTimestamp();
                var elapsedBefore = Stopwatch.GetElapsedTime(started).TotalSeconds;
                var scripted = control.Script?.Step(elapsedBefore, host.Scenes.ActiveScene?.Name, look);
                var keys = scripted?.Keys ?? PressedKeys();
                var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
                if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Q)) host.Quit();
                if (QuitSignals.Requested is { } signal && !host.QuitRequested)
                {
                    host.Log.Log($"Quit on {signal}.");
                    host.Quit();
                }
                if (keys.Contains("F11")) Raylib.ToggleBorderlessWindowed();
                if (keys.Contains("F3")) showStats = !showStats;
                if (keys.Contains("F1")) help.Visible = !help.Visible;
                input.Feed(scripted?.Pointer ?? new PointerSample(Raylib.GetMousePosition(), Raylib.GetMouseDelta(),
                    Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.GetMouseWheelMove(),
                    Raylib.IsMouseButtonPressed(MouseButton.Left)), keys);

                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var frameStarted = Stopwatch.GetTimestamp();
                context.FrameStarted = frameStarted;
                host.RunFrame();
                var ran = Stopwatch.GetTimestamp();
                shotPending = scripted?.Screenshot ?? shotPending;
                quitPending |= scripted?.Quit == true;
                var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
                var shotDue = control.ScreenshotPath is not null && elapsed >= control.ScreenshotAfterSeconds && !control.ScreenshotWritten;
                // A new scene being made ready keeps the old picture up; past that, a frame is drawn
                // when the view saw a change, or when the window itself has something to show.
                var change = view.Update(context);
                var helpChanged = help.Visible != helpShown;
                helpShown = help.Visible;
                var draw = change switch
                {
                    FrameChange.Preparing => false,
                    FrameChange.Changed => true,
                    _ => !options.DrawOnlyOnChange || frame < 2 || showStats || helpChanged || keys.Count > 0 || shotDue || shotPending is not null || Raylib.IsWindowResized(),
                };
                var updated = Stopwatch.GetTimestamp();
                if (draw)
                {
                    saving.InFrame = true;
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    view.Draw(context);
                    // Before any screenshot: the help and its hint are part of what the participant sees.
                    help.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    Rlgl.DrawRenderBatchActive();
                    if (shotDue)
                    {
                        control.ScreenshotWritten = ScreenCapture.SaveFrame(control.ScreenshotPath!);
                        if (!control.ScreenshotWritten) host.Log.Error($"Could not write the screenshot {control.ScreenshotPath}.");
                        host.Quit();
                    }
                    if (shotPending is { } scriptShot && !ScreenCapture.SaveFrame(scriptShot))
                        host.Log.Error($"Could not write the screenshot {scriptShot}.");
                    shotPending = null;
                    if (showStats) DrawStats(control.Stats);
                }
                else
                {
                    view.Skip(context);
                }
                // A script's quit waits for the screenshot it asked for just before.
                if (quitPending && shotPending is null) host.Quit();
                if (scripted?.CloseWindow == true && CloseRequest.Quits(host)) host.Quit();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                var drawn = Stopwatch.GetTimestamp();
                if (draw) Raylib.EndDrawing();
                else Raylib.PollInputEvents();
                saving.InFrame = false;

                var now = Stopwatch.GetTimestamp();
                var counted = frame++ >= control.WarmupFrames && elapsed >= control.SettleSeconds;
                if (counted)
                {
                    control.MeasuringStarted();
                    var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    control.Stats.Add(ms, allocated, draw, Ms(frameStarted, ran));
                    // No closure here: it would be made every frame, slow or not.
                    if (ms > control.Stats.SlowFrameMs)
                        control.Stats.NoteSlow(ms, string.Create(CultureInfo.InvariantCulture,
                            $"{host.Scenes.ActiveScene?.Name} at {elapsed:0.0} s: trip {Ms(frameStarted, ran):0.0} ms, view {Ms(ran, updated):0.0} ms, draw {Ms(updated, drawn):0.0} ms, present {Ms(drawn, now):0.0} ms{(draw ? "" : " (not drawn)")}"));
                }
                if (control.StopAfterSeconds is { } stop && elapsed >= stop)
                {
                    control.MeasuringEnded();
                    control.ResidentAtEnd = Environment.WorkingSet;
                    break;
                }
            }
        }
        finally
        {
            // A run that ends by its script or by quitting reports the memory it ended with as well.
            if (control.ResidentAtEnd == 0) control.ResidentAtEnd = Environment.WorkingSet;
            control.MeasuringEnded();
            // Closing the window is quitting too: whoever waits on quit (sends in flight) gets its turn.
            saving.InFrame = false;
            if (!host.QuitRequested) host.Quit();
            FieldTrip.Tour.Research.SendTracker.WhileWaitingAtQuit = null;
            view.Dispose();
        }
        if (control.Script?.Failure is { } failure)
        {
            Console.Error.WriteLine($"fieldtrip: {failure}");
            return 1;
        }
        return 0;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static readonly List<string> Pressed = new();

    // Only the keys the window itself answers to; the trip reads the rest through its own input.
    private static List<string> PressedKeys()
    {
        Pressed.Clear();
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) Pressed.Add("F1");
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Pressed.Add("F3");
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Pressed.Add("F11");
        return Pressed;
    }

    private static void DrawStats(FrameStats stats)
    {
        Raylib.DrawRectangle(8, 8, 300, 50, new Color(0, 0, 0, 170));
        Raylib.DrawText($"{Raylib.GetFPS()} fps   last {stats.LastMs:0.0} ms", 16, 14, 18, Color.RayWhite);
        Raylib.DrawText($"p50 {stats.Percentile(50):0.0}  p95 {stats.Percentile(95):0.0} ms", 16, 34, 18, Color.RayWhite);
    }

}
