/*
 * Gathers the source files into one record and checks what no single entry can show by itself.
 * Load parses each file first, then looks for repeated ids and station numbers, and finally
 * matches path movies to stations. These checks live in Load, so building the record directly
 * skips them.
 */
namespace FieldTrip.ContentGen.Sources;

/// <summary>Everything read from content/source, checked for the mistakes an author is likely to make.</summary>
public sealed record ContentSources(
    IReadOnlyList<PanoramaEntry> Panoramas, IReadOnlyList<GlossaryTerm> Terms, IReadOnlyList<MovieEntry> Movies,
    IReadOnlyList<ChatTopic> Topics)
{
    public const string PanoramaFile = "panoramas.yaml";
    public const string GlossaryFile = "glossary-terms.txt";
    public const string MovieFile = "movies.yaml";
    public const string TopicFile = "chatlog-topics.txt";

    /// <summary>The river stations in trip order: the dots on the map.</summary>
    public IReadOnlyList<PanoramaEntry> Stations =>
        Panoramas.Where(p => p.Station is not null).OrderBy(p => p.Station).ToList();

    public static ContentSources Load(string sourceDir)
    {
        var panoramas = SourceYaml.Parse(Read(sourceDir, PanoramaFile), PanoramaFile).Select(PanoramaEntry.From).ToList();
        var terms = GlossaryTerm.ParseFile(Read(sourceDir, GlossaryFile), GlossaryFile);
        var movies = SourceYaml.Parse(Read(sourceDir, MovieFile), MovieFile).Select(MovieEntry.Parse).ToList();
        // A content folder without a conversation log simply has no topic cards.
        var topicPath = Path.Combine(sourceDir, TopicFile);
        // Only this file is optional; the others go through Read, which throws when one is
        // missing.
        var topics = File.Exists(topicPath) ? ChatTopic.ParseFile(File.ReadAllText(topicPath), TopicFile) : [];

        Unique(panoramas.Select(p => p.Id), PanoramaFile);
        Unique(movies.Select(m => m.Id), MovieFile);
        // Stations sorts by these numbers, so a repeated one would leave the trip order unclear.
        Unique(panoramas.Where(p => p.Station is not null).Select(p => p.Station!.Value.ToString()), PanoramaFile + " (station numbers)");
        var ids = panoramas.Select(p => p.Id).ToHashSet();
        // MovieEntry.Parse refuses a path without both ends, which is why From and To are taken as
        // non-null here. Each end must be a known panorama that also has a station number.
        foreach (var m in movies.Where(m => m.Kind == "path"))
            foreach (var end in new[] { m.From!, m.To! })
                if (!ids.Contains(end) || panoramas.First(p => p.Id == end).Station is null)
                    throw new FormatException($"{MovieFile}: movie '{m.Id}' names '{end}', which is not a station in {PanoramaFile}");
        return new ContentSources(panoramas, terms, movies, topics);
    }

    private static string Read(string dir, string name)
    {
        var path = Path.Combine(dir, name);
        return File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException($"missing source file {path}", path);
    }

    private static void Unique(IEnumerable<string> ids, string file)
    {
        // Groups come in order of first appearance, so for a, b, b, a the error names a.
        var dup = ids.GroupBy(i => i).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new FormatException($"{file}: '{dup.Key}' appears twice");
    }
}
