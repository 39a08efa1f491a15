using System.Numerics;
using FieldTrip.Content.Registry;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Timing;
using EngineMouse = FieldTrip.Engine.Input.MouseButton;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// <c>play --headless --script</c>: the same script and content as in the window, without one, on
/// the manual clock at 60 frames a second. The pointer the script makes up goes into the engine's
/// input model in the same pixels a window of the given size would have, so clicks land where they
/// would on screen. Screenshots need a window and are skipped; movies are stand-ins of the longest
/// movie's length, so the intro's end still comes after its 16 seconds.
/// </summary>
public static class HeadlessTrip
{
    private const double FrameSeconds = 1.0 / 60;
    private const int MovieFrames = 16 * 30;

    public static int Run(string contentRoot, ComponentRegistry registry, string? scene, string? language, DesktopScript script, (int Width, int Height) size, TextWriter errors)
    {
        var clock = new ManualClock();
        using var host = ContentTrip.Open(contentRoot, registry, scene, language, out var error, clock, windowInput: false);
        if (host is null)
        {
            errors.WriteLine($"fieldtrip: {error}.");
            return 1;
        }
        host.Log.MessageReceived += e => { if (e.Type >= Engine.Logging.LogType.Error) errors.WriteLine($"fieldtrip: {e.Message}"); };
        MediaBackends.For(host).CreateVideo = static () => new ScriptedVideoBackend { ClipFrames = MovieFrames };
        Screen.For(host).SetSize(size.Width, size.Height);
        using var research = Commands.ResearchRuntime.Start(host);
        var input = InputModel.For(host);
        var warnedShots = false;
        var now = 0.0;
        QuitSignals.Listen();
        Func<SceneDump> look = () => SceneDump.Take(host);
        while (!host.QuitRequested)
        {
            var frame = script.Step(now, host.Scenes.ActiveScene?.Name, look);
            input.SetMousePosition(new Vector2(frame.Pointer.Position.X, size.Height - frame.Pointer.Position.Y));
            if (frame.Pointer.LeftPressed) input.SetMouseButton(EngineMouse.Left, true);
            input.SetMouseButton(EngineMouse.Left, frame.Pointer.LeftDown);
            input.SetMouseButton(EngineMouse.Right, frame.Pointer.RightDown);
            KeyMap.FeedScripted(input, frame.Keys);
            if (frame.Screenshot is not null && !warnedShots)
            {
                host.Log.Warning("Screenshots need a window; --headless skips them.");
                warnedShots = true;
            }
            if (frame.Quit) host.Quit();
            if (QuitSignals.Requested is { } signal && !host.QuitRequested)
            {
                host.Log.Log($"Quit on {signal}.");
                host.Quit();
            }
            if (frame.CloseWindow && Window.CloseRequest.Quits(host)) host.Quit();
            clock.Advance(FrameSeconds);
            host.RunFrame();
            now += FrameSeconds;
        }
        if (script.Failure is { } failure)
        {
            errors.WriteLine($"fieldtrip: {failure}");
            return 1;
        }
        return 0;
    }
}
