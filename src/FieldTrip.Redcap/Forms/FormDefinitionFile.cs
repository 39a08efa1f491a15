using System.Text.Json;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// Reads the forms a dev server serves from a small JSON file, so a tester can stand in for a
/// researcher's own form with its own keys:
/// <code>
/// { "forms": [ { "id": "my-form", "keys": ["entry.1", ..., "entry.10"], "optionCounts": 10 } ] }
/// </code>
/// <c>optionCounts</c> is optional: one number for every dropdown, or nine numbers. The file
/// lists every form served; the watershed forms are served only when it lists them.
/// </summary>
public static class FormDefinitionFile
{
    /// <summary>The forms of <paramref name="path"/>.</summary>
    /// <exception cref="FormatException">The file is not such a list (the message names the form and what is wrong).</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static IReadOnlyList<FormDefinition> Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>The forms of a file's text.</summary>
    /// <exception cref="FormatException">The text is not such a list.</exception>
    public static IReadOnlyList<FormDefinition> Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"The forms file is not JSON (line {e.LineNumber + 1}).", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("forms", out var list)
                || list.ValueKind != JsonValueKind.Array
                || list.GetArrayLength() == 0)
                throw new FormatException("The forms file needs a non-empty \"forms\" list.");
            var forms = new List<FormDefinition>();
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                index++;
                var form = Form(entry, index);
                if (forms.Any(f => f.Id == form.Id)) throw new FormatException($"Form {index}: the id {form.Id} is listed twice.");
                forms.Add(form);
            }
            return forms;
        }
    }

    private static FormDefinition Form(JsonElement entry, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"Form {index} is not an object.");
        var id = entry.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
        List<string>? keys = null;
        if (entry.TryGetProperty("keys", out var k) && k.ValueKind == JsonValueKind.Array && k.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            keys = k.EnumerateArray().Select(e => e.GetString()!).ToList();
        IReadOnlyList<int>? counts = Enumerable.Repeat(FormDefinition.DefaultOptionCount, FormDefinition.KeyCount - 1).ToArray();
        if (entry.TryGetProperty("optionCounts", out var c))
        {
            counts = c.ValueKind switch
            {
                JsonValueKind.Number when c.TryGetInt32(out var one) => Enumerable.Repeat(one, FormDefinition.KeyCount - 1).ToArray(),
                JsonValueKind.Array when c.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _)) =>
                    c.EnumerateArray().Select(e => e.GetInt32()).ToArray(),
                _ => null,
            };
            if (counts is null) throw new FormatException($"Form {index}: \"optionCounts\" is a whole number or a list of {FormDefinition.KeyCount - 1}.");
        }
        if (keys is null) throw new FormatException($"Form {index}: \"keys\" is a list of {FormDefinition.KeyCount} texts.");
        if (FormDefinition.Problem(id, keys, counts) is { } problem) throw new FormatException($"Form {index}: {problem}");
        return new FormDefinition(id!, keys, counts);
    }
}
