/*
 * Gives the tests one shared copy of the repository's fonts and content sources. Each is a Lazy,
 * loaded on first use and kept for the whole test process, so tests must treat them as read-only.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;

namespace FieldTrip.ContentGen.Tests;

/// <summary>The committed content folder, found by walking up to the solution file.</summary>
public static class Repo
{
    /// <summary>
    /// The search starts at the test binaries' folder. Lazy keeps a failure as well, so after one
    /// miss each later use throws again.
    /// </summary>
    private static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FieldTrip.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("FieldTrip.sln not found above the test binaries");
    });

    private static readonly Lazy<FontSet> SharedFonts = new(() => FontSet.Load(FontDir));
    private static readonly Lazy<ContentSources> SharedSources = new(() => ContentSources.Load(Path.Combine(Content, "source")));

    public static string Content => Path.Combine(Root.Value, "content");
    public static string FontDir => Path.Combine(Content, "fonts");
    public static FontSet Fonts => SharedFonts.Value;
    public static ContentSources Sources => SharedSources.Value;

    /// <summary>
    /// Single throws on an unknown id and on a duplicate one.
    /// </summary>
    public static PanoramaEntry Panorama(string id) => Sources.Panoramas.Single(p => p.Id == id);
}
