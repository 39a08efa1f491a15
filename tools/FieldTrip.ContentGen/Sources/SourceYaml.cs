/*
 * Walks YamlDotNet's event stream in one forward pass: stream, document, sequence, then one
 * mapping per entry whose scalars are taken in key and value pairs. Each mapping becomes a
 * SourceRecord, in source order. Refusals and YAML syntax errors both leave as a FormatException
 * starting with file and line.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace FieldTrip.ContentGen.Sources;

/// <summary>
/// Reads a source file, read by YamlDotNet: a list of flat maps, each entry started by
/// "- id: X" and continued by "key: value" lines. Anything richer (nested lists or maps, anchors)
/// is refused with its line.
/// </summary>
public static class SourceYaml
{
    public static List<SourceRecord> Parse(string text, string fileName)
    {
        var records = new List<SourceRecord>();
        var parser = new Parser(new StringReader(text));
        try
        {
            parser.Consume<StreamStart>();
            // Text that is blank or only comments has no document at all, so it gives an empty
            // list.
            if (parser.TryConsume<StreamEnd>(out _)) return records;
            parser.Consume<DocumentStart>();
            // A bare '---' arrives as an empty scalar and also means no entries; other scalar text
            // falls through to the refusal.
            if (parser.TryConsume<Scalar>(out var empty) && empty.Value.Length == 0) return records;
            if (!parser.TryConsume<SequenceStart>(out _))
                throw Refuse(fileName, parser.Current?.Start, "expected a list of entries, each started by '- id: ...'");
            while (!parser.TryConsume<SequenceEnd>(out _))
            {
                if (!parser.TryConsume<MappingStart>(out var entry))
                    throw Refuse(fileName, parser.Current?.Start, "expected an entry of 'key: value' lines");
                var record = new SourceRecord(fileName, Line(entry.Start));
                while (!parser.TryConsume<MappingEnd>(out _))
                {
                    var key = Scalar(parser, fileName, "a key");
                    var value = Scalar(parser, fileName, $"a plain value for '{key.Value}'");
                    // Passes the key's own line, so a duplicate is reported where it is repeated,
                    // not where the entry starts.
                    record.Add(key.Value, value.Value, Line(key.Start));
                }
                records.Add(record);
            }
            return records;
        }
        catch (YamlException e)
        {
            throw Refuse(fileName, e.Start, $"not readable as YAML: {e.Message}");
        }
    }

    private static Scalar Scalar(IParser parser, string fileName, string what)
    {
        // Taken before TryConsume moves the parser on, so that a scalar refused for its anchor or
        // tag is still reported at its own position.
        var at = parser.Current?.Start;
        if (parser.TryConsume<Scalar>(out var scalar) && scalar.Anchor.IsEmpty && scalar.Tag.IsEmpty) return scalar;
        throw Refuse(fileName, at, $"expected {what}");
    }

    private static int Line(Mark mark) => Math.Max(1, (int)mark.Line);

    private static FormatException Refuse(string fileName, Mark? at, string what) => new($"{fileName}:{(at is { } m ? Line(m) : 1)}: {what}");
}
