using System.CommandLine;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Cli;

/// <summary>The window's size and pace from the command line and the display settings.</summary>
public static class WindowArguments
{
    public const string FpsOption = "--fps";

    public static Option<int?> Fps()
    {
        var fps = new Option<int?>(FpsOption)
        {
            Description = $"Frames a second to hold the window to, 0 for no cap (default: FPS in {DisplaySettings.FileName}, else the display's refresh rate, 60 when unknown; bench: no cap, and with --fps it measures at that pace).",
        };
        fps.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is { } v && v is < 0 or > DisplaySettings.MaxFps)
                result.AddError($"{FpsOption} takes a whole number from 0 (no cap) to {DisplaySettings.MaxFps}, not {v}.");
        });
        return fps;
    }

    /// <summary>A participant's window: <paramref name="fps"/> when given, else the setting, else the display's rate.</summary>
    public static WindowOptions Window(string? windowed, int? fps)
    {
        var options = Sized(windowed);
        if (fps is not null) return options with { FrameRate = fps };
        var setting = DisplaySettings.FrameRate(HostPaths.FromEnvironment().ConfigDir, out var problem);
        if (problem is not null) Console.Error.WriteLine($"fieldtrip: {problem}; holding frames to the display's rate.");
        return options with { FrameRate = setting };
    }

    /// <summary>
    /// A benchmark's window: every frame drawn as fast as it can be, so frame times are the app's
    /// own; with <paramref name="fps"/>, held to that rate and drawn when the picture changes, as a
    /// participant's window is, to measure what normal pacing costs.
    /// </summary>
    public static WindowOptions Bench(string? windowed, int? fps) =>
        Sized(windowed) with { VSync = false, Resizable = false, FrameRate = fps ?? 0, DrawOnlyOnChange = fps is > 0 };

    private static WindowOptions Sized(string? windowed)
    {
        var options = new WindowOptions();
        return WindowOptions.ParseSize(windowed) is var (w, h) ? options with { Width = w, Height = h } : options;
    }
}
