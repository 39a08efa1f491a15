using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// One submission of the map survey: its form, when it was made, the id every send of it carries
/// (so a service can tell a resend of a response it has from a new one), and the ten key-value pairs
/// in posting order.
/// </summary>
public sealed partial record FormResponse(FormKind Kind, DateTime Time, string ResponseId, IReadOnlyList<KeyValuePair<string, string>> Pairs)
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static FormResponse Create(FormKind kind, IReadOnlyList<string> keys, IReadOnlyList<string> values, DateTime utc)
    {
        if (keys.Count != values.Count) throw new ArgumentException($"{keys.Count} keys for {values.Count} values", nameof(values));
        var pairs = keys.Select((k, i) => new KeyValuePair<string, string>(k, values[i])).ToArray();
        return new FormResponse(kind, utc, Guid.NewGuid().ToString("N"), pairs);
    }

    /// <summary>The pairs form-encoded: UTF-8 percent-encoding, in order, nothing else.</summary>
    public string Body()
    {
        var body = new StringBuilder();
        foreach (var (k, v) in Pairs)
        {
            if (body.Length > 0) body.Append('&');
            body.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return body.ToString();
    }

    public string TimeText => Time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>One line of the offline file: kind, time, responseId and the pairs as [key, value] lists, in that order.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("kind", Kind.Text());
            w.WriteString("time", TimeText);
            w.WriteString("responseId", ResponseId);
            w.WriteStartArray("pairs");
            foreach (var (k, v) in Pairs)
            {
                w.WriteStartArray();
                w.WriteStringValue(k);
                w.WriteStringValue(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The response of an offline line, or null when the line is not a whole one (a torn write, an edit).</summary>
    public static FormResponse? FromJsonLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("kind", out var k) || FormKinds.Parse(k.ValueKind == JsonValueKind.String ? k.GetString() : null) is not { } kind) return null;
            if (!root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !DateTime.TryParseExact(t.GetString(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)) return null;
            if (!root.TryGetProperty("responseId", out var id) || id.ValueKind != JsonValueKind.String || !IdShape().IsMatch(id.GetString()!)) return null;
            if (!root.TryGetProperty("pairs", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != FormSettings.KeyCount) return null;
            var pairs = new List<KeyValuePair<string, string>>();
            foreach (var p in list.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) return null;
                var key = p[0];
                var value = p[1];
                if (key.ValueKind != JsonValueKind.String || value.ValueKind != JsonValueKind.String || key.GetString()!.Length == 0) return null;
                pairs.Add(new(key.GetString()!, value.GetString()!));
            }
            return new FormResponse(kind, time, id.GetString()!, pairs);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public bool Equals(FormResponse? other) =>
        other is not null && (Kind, Time, ResponseId) == (other.Kind, other.Time, other.ResponseId) && Pairs.SequenceEqual(other.Pairs);

    public override int GetHashCode() => HashCode.Combine(Kind, Time, ResponseId);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdShape();
}
