/*
 * Builds a movie from one source record, filling in defaults and refusing bad values through the
 * record's own error.
 */
namespace FieldTrip.ContentGen.Sources;

/// <summary>A movie over the river map: the intro or one path between two stations.</summary>
public sealed record MovieEntry(
    string Id, string Kind, string? From, string? To, string Title, string River,
    double Seconds, IReadOnlyList<double> Chord, string Canonical)
{
    public static MovieEntry Parse(SourceRecord r)
    {
        var kind = r.Require("kind");
        if (kind is not ("intro" or "path")) throw r.Error($"has kind '{kind}'; expected intro or path");
        var from = r.Get("from");
        var to = r.Get("to");
        // Only a path needs both ends; an intro may leave them out. Whether they name real
        // stations is checked later, in ContentSources.Load, where the panoramas are known.
        if (kind == "path" && (from is null || to is null)) throw r.Error("is a path without 'from' and 'to'");
        var seconds = r.Number("seconds", 15);
        if (seconds is < 1 or > 120) throw r.Error("has 'seconds' outside 1..120");
        return new MovieEntry(r.Id, kind, from, to, r.Get("title") ?? "FieldTrip", r.Get("river") ?? "River Keel",
            seconds, r.Numbers("chord", 220, 277.18, 329.63), r.Canonical);
    }
}
