using System.Text;

namespace FieldTrip.Redcap.Tests;

/// <summary>Sends requests the way the field trip's client does: a form body built
/// by AddParameter's encoding (lower-case %xx, space as +), POSTed to the endpoint plus "?".</summary>
internal sealed class RedcapClient(string endpointUrl, string token) : IDisposable
{
    /// <summary>The 32 fields of a survey record, in order.</summary>
    public static readonly string[] SurveyFields =
    [
        "record_id", "upperdam_attempt", "stoneford_attempt", "ridgecut_attempt", "ashlock_attempt",
        "limekiln_attempt", "furnacehill_attempt", "millbrook_attempt", "action_id", "action_type",
        "photosphere", "timestamp", "location_number_pre", "change_number_pre", "location_timestamp_pre",
        "location_number_post", "change_number_post", "location_timestamp_post",
        .. Enumerable.Range(1, 7).Select(k => $"location{k}_pre"),
        .. Enumerable.Range(1, 7).Select(k => $"location{k}_post"),
    ];

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string Token { get; set; } = token;

    /// <summary>A survey record's JSON form: all 32 keys, the given values, the rest empty.</summary>
    public static string SurveyJson(string recordId, params (string Field, string Value)[] values)
    {
        var set = values.ToDictionary(v => v.Field, v => v.Value);
        set["record_id"] = recordId;
        return "{" + string.Join(",", SurveyFields.Select(f =>
            $"\"{f}\":\"{System.Text.Json.JsonEncodedText.Encode(set.GetValueOrDefault(f, ""))}\"")) + "}";
    }

    /// <summary>The survey import: token, content, format, forceAutoNumber, data, returnContent.</summary>
    public Task<HttpResponseMessage> ImportAsync(string dataJson, bool forceAutoNumber, string returnContent = "ids") =>
        PostAsync(("token", Token), ("content", "record"), ("format", "json"),
            ("forceAutoNumber", forceAutoNumber ? "True" : "False"), ("data", dataJson), ("returnContent", returnContent));

    public Task<HttpResponseMessage> NextRecordNameAsync() =>
        PostAsync(("token", Token), ("content", "generateNextRecordName"));

    public Task<HttpResponseMessage> ExportAsync() =>
        PostAsync(("token", Token), ("content", "record"), ("format", "json"), ("type", "flat"));

    public async Task<HttpResponseMessage> PostAsync(params (string Name, string? Value)[] parameters)
    {
        var body = string.Join("&", parameters.Where(p => p.Value is not null).Select(p => p.Name + "=" + Encode(p.Value!)));
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return await Http.PostAsync(endpointUrl + "?", content);
    }

    /// <summary>AddParameter's value encoding: letters, digits and ! ( ) * - . _ stay, space is +,
    /// every other UTF-8 byte is % and two lower-case hex digits.</summary>
    public static string Encode(string value)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || "!()*-._".Contains(c)) sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("x2"));
        }
        return sb.ToString();
    }

    public void Dispose() => Http.Dispose();
}
