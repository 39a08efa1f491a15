using System.Globalization;
using System.Text.Json;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// The window's settings beside the research ones: "display.json" in the user's config directory,
/// <c>{ "FPS": 30 }</c>, with the environment variable FIELDTRIP_FPS winning. FPS is the rate the
/// frame loop is held to (0: not held); left out, it is the display's refresh rate. A value that
/// is not a whole number from 0 to 1000 is reported and left out.
/// </summary>
public static class DisplaySettings
{
    public const string FileName = "display.json";
    public const string FpsVariable = "FIELDTRIP_FPS";
    public const int MaxFps = 1000;

    /// <summary>The rate asked for, or null for the display's; <paramref name="problem"/> says what was wrong with a value that was ignored.</summary>
    public static int? FrameRate(string configDir, out string? problem, string? environmentValue = null)
    {
        problem = null;
        var fromEnvironment = environmentValue ?? Environment.GetEnvironmentVariable(FpsVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            if (TryParse(fromEnvironment, out var rate)) return rate;
            problem = $"{FpsVariable}=\"{fromEnvironment}\" is not a frame rate from 0 to {MaxFps}";
        }
        var file = Path.Combine(configDir, FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            if (json.RootElement.ValueKind != JsonValueKind.Object || !json.RootElement.TryGetProperty("FPS", out var fps)) return null;
            if (fps.ValueKind == JsonValueKind.Number && fps.TryGetInt32(out var rate) && rate is >= 0 and <= MaxFps) return rate;
            problem ??= $"{file}: FPS is not a frame rate from 0 to {MaxFps}";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem ??= $"{file}: {e.Message}";
        }
        return null;
    }

    /// <summary>A frame rate as given on the command line or in the environment: a whole number from 0 (not held) to 1000.</summary>
    public static bool TryParse(string text, out int rate) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out rate) && rate <= MaxFps;
}
