using System.Net.Http.Headers;
using System.Text;
using FieldTrip.Redcap.Forms;

namespace FieldTrip.Redcap.Tests.Forms;

/// <summary>Builds posts to the form route: the ten pairs of a form, percent-encoded in UTF-8,
/// with the response-id headers the field trip's client sends.</summary>
internal static class FormPost
{
    public static readonly string[] Answers = ["3", "0", "9", "1", "2", "5", "4", "7", "8"];

    /// <summary>The pairs of a complete response to <paramref name="form"/>.</summary>
    public static List<KeyValuePair<string, string>> Pairs(FormDefinition form, string sessionId = "session-ü 1") =>
        form.Keys.Select((k, i) => new KeyValuePair<string, string>(k, i == 0 ? sessionId : Answers[i - 1])).ToList();

    public static string Body(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join('&', pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));

    public static string NewId() => Guid.NewGuid().ToString("N");

    public static HttpRequestMessage Request(string url, string body, string? responseId = null, bool resend = false,
        string contentType = "application/x-www-form-urlencoded; charset=utf-8", string method = "POST")
    {
        var request = new HttpRequestMessage(new HttpMethod(method), url)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (responseId is not null) request.Headers.Add(FormResponseHeaders.ResponseId, responseId);
        if (resend) request.Headers.Add(FormResponseHeaders.Resend, "1");
        return request;
    }
}
