using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// The form-response route of the dev server: <c>POST /forms/{formId}/formResponse</c>, a stand-in
/// for a web form's response address. A post passes, in this order: a known form (404), the POST
/// method (405), a well-formed response-id header, the fault plan, the content type, the body's
/// keys and answers (400); then it is stored unless its response id already was, and answered 200
/// with the same confirmation either way.
/// </summary>
internal sealed partial class FormRoute
{
    /// <summary>Posts past this size are refused (413): ten short pairs are a few hundred bytes.</summary>
    private const int MaxBodyBytes = 64 * 1024;

    private const string HtmlType = "text/html; charset=utf-8";

    private readonly Dictionary<string, FormDefinition> forms;
    private readonly FormResponseStore store;
    private readonly FormFaults faults;
    private readonly Action<FormCapture>? recorder;
    private readonly CancellationToken stopping;

    public FormRoute(IReadOnlyList<FormDefinition> forms, FormResponseStore store, FormFaults faults,
        Action<FormCapture>? recorder, CancellationToken stopping)
    {
        this.forms = new Dictionary<string, FormDefinition>(StringComparer.Ordinal);
        foreach (var form in forms)
            if (!this.forms.TryAdd(form.Id, form)) throw new ArgumentException($"The form id {form.Id} is given twice.", nameof(forms));
        this.store = store;
        this.faults = faults;
        this.recorder = recorder;
        this.stopping = stopping;
    }

    /// <summary>The forms served, in no particular order.</summary>
    public IReadOnlyCollection<FormDefinition> Forms => forms.Values;

    public static string Path(string formId) => $"/forms/{formId}/formResponse";

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGroup("/forms").Map("/{formId}/formResponse", HandleAsync);
        // Where the sign-in fault sends a client. It answers 200, as a real sign-in page does, so
        // a client that follows redirects would count a post as delivered that was never stored.
        app.MapGet(FormResponseHeaders.SignInPath, context => WriteAsync(context, 200, Page("Sign in", "Sign in to continue to the form.")));
    }

    private async Task HandleAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        try
        {
            var formId = context.Request.RouteValues["formId"] as string ?? "";
            var body = await ReadBodyAsync(context.Request, ct).ConfigureAwait(false);
            var responseId = Header(context.Request, FormResponseHeaders.ResponseId);
            var resend = Header(context.Request, FormResponseHeaders.Resend) == "1";
            recorder?.Invoke(new FormCapture(formId, context.Request.ContentType, responseId, resend, body ?? []));

            if (!forms.TryGetValue(formId, out var form))
            {
                await WriteAsync(context, 404, Page("Not found", $"There is no form \"{formId}\" here.")).ConfigureAwait(false);
                return;
            }
            if (!HttpMethods.IsPost(context.Request.Method))
            {
                context.Response.Headers.Allow = "POST";
                await WriteAsync(context, 405, Page("Method not allowed", "Responses are sent with POST.")).ConfigureAwait(false);
                return;
            }
            if (body is null)
            {
                await WriteAsync(context, 413, Page("Too large", $"A response is at most {MaxBodyBytes} bytes.")).ConfigureAwait(false);
                return;
            }
            if (responseId is not null && !ResponseIdFormat().IsMatch(responseId))
            {
                await WriteAsync(context, 400, Page("Bad request", $"The {FormResponseHeaders.ResponseId} header is not 32 lower-case hexadecimal digits.")).ConfigureAwait(false);
                return;
            }

            var (delayMs, fault) = faults.Decide(new FormFaultRequest(formId, responseId, resend));
            if (delayMs > 0) await Task.Delay(delayMs, ct).ConfigureAwait(false);
            switch (fault)
            {
                case FormFaultKind.Drop:
                    context.Abort();
                    return;
                case FormFaultKind.Hang:
                    await HoldAsync(ct).ConfigureAwait(false);
                    context.Abort();
                    return;
                case FormFaultKind.ServerError:
                    await WriteAsync(context, 500, Page("Server error", "Simulated server error (fault injection).")).ConfigureAwait(false);
                    return;
                case FormFaultKind.SignInRedirect:
                    context.Response.Headers.Location = FormResponseHeaders.SignInPath;
                    await WriteAsync(context, 302, Page("Moved", "Sign in to continue.")).ConfigureAwait(false);
                    return;
            }

            var problem = ContentTypeProblem(context.Request.ContentType);
            List<KeyValuePair<string, string>>? pairs = null;
            if (problem is null) (pairs, problem) = FormBody.Parse(body);
            problem ??= FormCheck.Problem(form, pairs!);
            if (problem is not null)
            {
                await WriteAsync(context, 400, Page("Bad request", problem)).ConfigureAwait(false);
                return;
            }

            await store.StoreAsync(form.Id, DateTime.UtcNow, responseId, pairs!, Encoding.UTF8.GetString(body), resend, ct).ConfigureAwait(false);
            if (fault == FormFaultKind.DropAfterStore)
            {
                context.Abort();
                return;
            }
            // A repeat gets the first send's answer: for the client both mean "delivered".
            await WriteAsync(context, 200, Page("Response recorded", "Your response has been recorded.")).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
    }

    /// <summary>Why a Content-Type is not the form encoding in UTF-8, or null. The charset may be
    /// left out: the encoding's default is UTF-8 for this route.</summary>
    internal static string? ContentTypeProblem(string? contentType)
    {
        const string expected = "application/x-www-form-urlencoded";
        if (contentType is null || !MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !string.Equals(media.MediaType, expected, StringComparison.OrdinalIgnoreCase))
            return $"The content type must be {expected}.";
        if (media.CharSet is { } charset && !string.Equals(charset.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase))
            return "The charset of the content type must be utf-8.";
        return null;
    }

    /// <summary>The body, or null when it is larger than a response can be.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string? Header(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    /// <summary>Waits out a hang, or less when the client gives up or the server stops.</summary>
    private async Task HoldAsync(CancellationToken requestAborted)
    {
        using var held = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, stopping);
        try
        {
            await Task.Delay(faults.HangMs, held.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static string Page(string title, string text) =>
        $"<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(title)}</title></head>"
        + $"<body><h1>{WebUtility.HtmlEncode(title)}</h1><p>{WebUtility.HtmlEncode(text)}</p></body></html>\n";

    private static async Task WriteAsync(HttpContext context, int status, string html)
    {
        var bytes = Encoding.UTF8.GetBytes(html);
        context.Response.StatusCode = status;
        context.Response.ContentType = HtmlType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex ResponseIdFormat();
}
