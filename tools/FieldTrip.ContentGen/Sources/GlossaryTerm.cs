/*
 * Parses the glossary list, one "id | label" line per term, in file order, and stops at the first
 * bad line with its number.
 */
namespace FieldTrip.ContentGen.Sources;

/// <summary>A glossary term: the id its picture is named after and its English label.</summary>
public sealed record GlossaryTerm(string Id, string Label)
{
    public static List<GlossaryTerm> ParseFile(string text, string fileName)
    {
        var terms = new List<GlossaryTerm>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var bar = line.IndexOf('|');
            // The line is already trimmed, so a bar past position 0 also guarantees a non-empty
            // id. Only the first bar splits: "weir | Weir | low dam" has the label "Weir | low
            // dam".
            if (bar <= 0) throw new FormatException($"{fileName}:{i + 1}: expected 'id | label'");
            var id = line[..bar].Trim();
            var label = line[(bar + 1)..].Trim();
            if (id.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) || label.Length == 0)
                throw new FormatException($"{fileName}:{i + 1}: the id may hold letters, digits, '_' and '-' only, and the label must not be empty");
            if (terms.Any(t => t.Id == id)) throw new FormatException($"{fileName}:{i + 1}: term '{id}' listed twice");
            terms.Add(new GlossaryTerm(id, label));
        }
        return terms;
    }
}
