/*
 * Parses the conversation log's topic list, one "id | English | Spanish" line per topic, keeping
 * file order. The first bad line stops the parse with its file name and line number.
 */
namespace FieldTrip.ContentGen.Sources;

/// <summary>A conversation log topic: the id its two cards are named after and its title in each language.</summary>
public sealed record ChatTopic(string Id, string English, string Spanish)
{
    public static List<ChatTopic> ParseFile(string text, string fileName)
    {
        var topics = new List<ChatTopic>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Exactly two bars are allowed, so a title cannot contain one: "weir | The weir | La
            // presa" gives three parts, and a fourth is refused.
            var parts = line.Split('|').Select(p => p.Trim()).ToArray();
            if (parts.Length != 3) throw new FormatException($"{fileName}:{i + 1}: expected 'id | English | Español'");
            var (id, english, spanish) = (parts[0], parts[1], parts[2]);
            if (id.Length == 0 || id.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) || english.Length == 0 || spanish.Length == 0)
                throw new FormatException($"{fileName}:{i + 1}: the id may hold letters, digits, '_' and '-' only, and neither title may be empty");
            // The comparison is case-sensitive, so "Weir" and "weir" count as two topics.
            if (topics.Any(t => t.Id == id)) throw new FormatException($"{fileName}:{i + 1}: topic '{id}' listed twice");
            topics.Add(new ChatTopic(id, english, spanish));
        }
        return topics;
    }
}
