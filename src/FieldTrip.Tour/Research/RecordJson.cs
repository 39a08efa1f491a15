/*
 * Turns a record's public string fields into one flat JSON object and back, with RecordFields
 * supplying the fields for both directions. A null field is written as empty text, so it reads
 * back as empty, not null.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FieldTrip.Tour.Research;

/// <summary>The flat JSON form of a record: one object, keys in field order, string values, no whitespace.</summary>
public static class RecordJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Keeps accented answers readable in the offline file; line breaks are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(object record)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var field in RecordFields.Of(record.GetType()))
                writer.WriteString(field.Name, (string?)field.GetValue(record) ?? string.Empty);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Null when the text is malformed or its root is not an object. Unknown keys are skipped, and
    /// a field whose key is absent keeps its initial value.
    /// </summary>
    public static T? Read<T>(string json) where T : class, new()
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = new T();
            var fields = RecordFields.Of(typeof(T));
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var field = fields.FirstOrDefault(f => f.Name == property.Name);
                if (field is null) continue;
                // Other kinds keep their raw JSON text, so the number 3 becomes "3"; a repeated
                // key overwrites the earlier value.
                field.SetValue(record, property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                });
            }
            return record;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
