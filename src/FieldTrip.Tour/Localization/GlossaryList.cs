using System.Buffers.Binary;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// Reads the glossary list (resources/Glossary.csv: id;name key;description key;picture;...) into
/// glossary items. The names and descriptions stay narration-sheet keys; the panels resolve them.
/// </summary>
public static class GlossaryList
{
    public const string ResourceName = "Glossary";

    public static ItemData[] Read(string text, string contentRoot, EngineLog? log = null)
    {
        var items = new List<ItemData>();
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var fields = line.Split(';');
            if (fields.Length < 3)
            {
                log?.Warning($"Glossary list \"{ResourceName}\" line {i + 1}: expected id;name;description; the term is left out.");
                continue;
            }
            var path = fields.Length > 3 && fields[3].Length > 0 ? "generated/" + fields[3] : null;
            var found = false;
            var picture = path is null ? null : Picture(fields[0], path, contentRoot, out found);
            if (!found)
                log?.Warning($"Glossary list \"{ResourceName}\" line {i + 1}: the picture {path ?? "(none given)"} of \"{fields[0]}\" is missing; its popup shows none.");
            items.Add(new ItemData { LinkID = fields[0], Name = fields[1], Description = fields[2], Sprite = picture });
        }
        return items.ToArray();
    }

    // The pixel size comes from the PNG header, so a popup can keep the picture's proportions
    // before the window has loaded it.
    private static Sprite Picture(string id, string path, string contentRoot, out bool found)
    {
        var (width, height) = (0, 0);
        found = false;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(Path.Combine(contentRoot, path));
            found = true;
            if (file.Read(header) == 24)
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // A missing file keeps its path, so the window names it where it would have drawn it.
        return new Sprite(id, width, height, path);
    }
}
