namespace FieldTrip.Content;

/// <summary>
/// The media a content folder makes from its sources (panoramas, pictures, movies) in
/// <c>generated/</c>. On a fresh clone they are not made yet; a check then says so once instead
/// of naming every file it would hold.
/// </summary>
public static class GeneratedContent
{
    public const string Folder = "generated";

    /// <summary>The folder movies are played from, relative to the content folder.</summary>
    public const string StreamingAssets = "generated/StreamingAssets";

    /// <summary>True when the folder has sources to generate from but the generator has not run (it leaves generated/.hashes).</summary>
    public static bool IsAwaited(string contentRoot) =>
        Directory.Exists(Path.Combine(contentRoot, "source")) && !File.Exists(Path.Combine(contentRoot, Folder, ".hashes"));

    /// <summary>Whether a path relative to the content folder lies in generated/.</summary>
    public static bool Holds(string relativePath) => relativePath.Replace('\\', '/').StartsWith(Folder + "/", StringComparison.Ordinal);

    public const string NotMadeMessage =
        "generated content has not been made yet: ./fieldtrip or ./run-tests make it (or dotnet run --project tools/FieldTrip.ContentGen -- content); " +
        "the files scenes take from generated/ are checked once it is there";
}
