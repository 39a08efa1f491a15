namespace FieldTrip.Desktop.Media;

/// <summary>
/// Turns what a scene names as a movie into something ffmpeg opens: a file:// URL, an absolute
/// path, a name relative to the streaming-assets folder, or an http(s) URL, which ffmpeg streams
/// itself.
/// </summary>
public static class MovieLocation
{
    public static string Resolve(string urlOrPath, string streamingAssetsPath)
    {
        if (Uri.TryCreate(urlOrPath, UriKind.Absolute, out var uri) && !Path.IsPathRooted(urlOrPath))
        {
            if (uri.IsFile) return uri.LocalPath;
            if (uri.Scheme is "http" or "https") return uri.AbsoluteUri;
        }
        return Path.IsPathRooted(urlOrPath) ? urlOrPath : Path.GetFullPath(Path.Combine(streamingAssetsPath, urlOrPath));
    }

    public static bool IsRemote(string location) =>
        location.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || location.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
