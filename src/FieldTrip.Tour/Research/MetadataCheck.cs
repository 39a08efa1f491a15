using System.Text.Json;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Asks the REDCap project once, at start, for its data dictionary and logs the record fields it
/// lacks: REDCap refuses an import naming a field it does not have, so every record would go
/// offline for good. The participant is never told; the log names no endpoint.
/// </summary>
public static class MetadataCheck
{
    /// <summary>Sends the request; the outcome is logged when it arrives on the main loop. Null when no server is configured.</summary>
    public static WebRequest? Start(GameHost host, ResearchSettings settings)
    {
        if (string.IsNullOrEmpty(settings.API_PATH) || string.IsNullOrEmpty(settings.API_TOKEN)) return null;
        var body = FormParameters.Encode(new KeyValuePair<string, string>[]
        {
            new("token", settings.API_TOKEN), new("content", "metadata"), new("format", "json"), new("returnFormat", "json"),
        });
        var request = host.Web.Post(settings.API_PATH, body, "application/x-www-form-urlencoded", null, settings.Timeout);
        request.Completed += r => Report(host, settings, r);
        return request;
    }

    private static void Report(GameHost host, ResearchSettings settings, WebRequest request)
    {
        if (request.Result != WebResult.Success)
        {
            host.Log.Warning("The REDCap project's fields could not be checked: " + settings.Scrub(request.Error) + ".");
            return;
        }
        var fields = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(request.Text);
            foreach (var row in doc.RootElement.EnumerateArray())
                if (row.TryGetProperty("field_name", out var name) && name.GetString() is { } n) fields.Add(n);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            host.Log.Warning("The REDCap project's fields could not be checked: its answer is not a data dictionary.");
            return;
        }
        var missing = RecordFields.Of(typeof(RedcapSurvey)).Select(f => f.Name).Where(f => !fields.Contains(f)).ToArray();
        if (missing.Length == 0) host.Log.Log("The REDCap project has every field of the record.");
        else host.Log.Error($"The REDCap project lacks these record fields: {string.Join(", ", missing)}. REDCap refuses imports that carry them, so records go offline until the project has them.");
    }
}
