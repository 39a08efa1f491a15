namespace FieldTrip.ContentGen.Movies;

/// <summary>Finds the ffmpeg executable: FIELDTRIP_FFMPEG when set, else the first "ffmpeg" on PATH.</summary>
public static class Ffmpeg
{
    public static string? Locate()
    {
        var over = Environment.GetEnvironmentVariable("FIELDTRIP_FFMPEG");
        if (!string.IsNullOrEmpty(over)) return File.Exists(over) ? over : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "ffmpeg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
