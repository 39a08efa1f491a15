namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Finds the DejaVu Sans files: the project's content/fonts first (FIELDTRIP_CONTENT, or a
/// content folder above the test binaries), then the system's fonts-dejavu-core package.
/// </summary>
internal static class TestFonts
{
    private const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    public static string? Regular => Find("DejaVuSans.ttf");
    public static string? Bold => Find("DejaVuSans-Bold.ttf");

    public static string? Find(string file)
    {
        foreach (var folder in Folders())
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static IEnumerable<string> Folders()
    {
        if (Environment.GetEnvironmentVariable("FIELDTRIP_CONTENT") is { Length: > 0 } content)
            yield return Path.Combine(content, "fonts");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            yield return Path.Combine(dir.FullName, "content", "fonts");
        yield return SystemFolder;
    }
}
