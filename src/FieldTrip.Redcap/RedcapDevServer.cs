using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using FieldTrip.Redcap.Forms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace FieldTrip.Redcap;

/// <summary>Settings of a <see cref="RedcapDevServer"/>.</summary>
/// <param name="Port">TCP port on 127.0.0.1; 0 picks a free one (see <see cref="RedcapDevServer.Port"/>).</param>
/// <param name="Token">API token: 32 upper-case hexadecimal characters; null generates one.</param>
/// <param name="DbPath">SQLite database file, created on first use; null uses a temporary file
/// that is deleted when the server is disposed.</param>
/// <param name="Faults">Fault injection; null starts with none (settable later through
/// <see cref="RedcapDevServer.Faults"/>).</param>
/// <param name="AdditionalTokens">Further tokens accepted for the same project, like further REDCap
/// users (the offline upload has a token of its own); same format as <paramref name="Token"/>.</param>
/// <param name="RequestRecorder">Called with the body of every request to the endpoint, as it
/// arrived and before any fault, so a test can check what a client sent byte for byte. Called on
/// the server's threads, for several requests at once.</param>
/// <param name="Forms">The forms the form route takes responses for; null serves
/// <see cref="FormDefinition.Defaults"/> (the pre-test and post-test watershed map surveys).</param>
/// <param name="FormFaults">Fault injection of the form route; null starts with none (settable
/// later through <see cref="RedcapDevServer.FormFaults"/>).</param>
/// <param name="FormRecorder">Called with every post to the form route as it arrived, before any
/// check or fault; on the server's threads.</param>
public sealed record RedcapDevServerOptions(
    int Port = 0,
    string? Token = null,
    string? DbPath = null,
    RedcapFaults? Faults = null,
    IReadOnlyList<string>? AdditionalTokens = null,
    Action<string>? RequestRecorder = null,
    ProjectMetadata? Metadata = null,
    IReadOnlyList<FormDefinition>? Forms = null,
    FormFaults? FormFaults = null,
    Action<FormCapture>? FormRecorder = null);

/// <summary>
/// A REDCap-compatible API server for tests and try-outs: one POST endpoint <c>/api/</c> on
/// 127.0.0.1 that answers the requests the field trip sends (record import, record export,
/// generateNextRecordName) and the project's metadata and project information, with a SQLite
/// database and fault injection. As strict as REDCap about fields: an import naming a field the
/// data dictionary lacks is a 400 with REDCap's text. The dictionary is the survey record's
/// unless one was imported (<c>content=metadata</c>); its record ID field is <c>record_id</c>, and
/// only format=json, type=flat are supported. A second route group, <c>/forms</c>, takes web-form
/// responses (see <see cref="FormResponseUrl"/>) into the same database file.
/// </summary>
public sealed partial class RedcapDevServer : IAsyncDisposable
{
    /// <summary>The answer past the rate limit (HTTP 429).</summary>
    public const string RateLimitBody = "{\"error\":\"You have exceeded the maximum number of API requests a minute. Wait a minute before trying again.\"}";

    /// <summary>REDCap's answer to a missing or wrong token (HTTP 403).</summary>
    public const string NoPermissionBody = "{\"error\":\"You do not have permissions to use the API\"}";

    private const string JsonType = "application/json; charset=utf-8";
    private const string TextType = "text/plain; charset=utf-8";

    private readonly WebApplication app;
    private readonly RedcapStore store;
    private readonly FormResponseStore formStore;
    private readonly FormRoute formRoute;
    private readonly byte[][] tokenHashes;
    private readonly bool ownsDb;
    private readonly Action<string>? recorder;
    private ProjectMetadata metadata;
    // Ends held (hanging) requests when the server stops, which would otherwise wait for them.
    private readonly CancellationTokenSource stopping = new();
    private int disposed;

    private RedcapDevServer(WebApplication app, RedcapStore store, string token, byte[][] tokenHashes,
        string dbPath, bool ownsDb, RedcapFaults faults, Action<string>? recorder, ProjectMetadata metadata,
        FormResponseStore formStore, RedcapDevServerOptions options)
    {
        this.formStore = formStore;
        FormFaults = options.FormFaults ?? new FormFaults();
        formRoute = new FormRoute(options.Forms ?? FormDefinition.Defaults, formStore, FormFaults, options.FormRecorder, stopping.Token);
        this.metadata = metadata;
        this.app = app;
        this.store = store;
        this.tokenHashes = tokenHashes;
        this.ownsDb = ownsDb;
        this.recorder = recorder;
        Token = token;
        DbPath = dbPath;
        Faults = faults;
    }

    /// <summary>The API URL, e.g. <c>http://127.0.0.1:5050/api/</c>.</summary>
    public string EndpointUrl { get; private set; } = "";

    /// <summary>The port actually bound.</summary>
    public int Port { get; private set; }

    /// <summary>The API token of the project.</summary>
    public string Token { get; }

    /// <summary>The SQLite database file.</summary>
    public string DbPath { get; }

    /// <summary>The fault injection of this server; change it at any time.</summary>
    public RedcapFaults Faults { get; }

    /// <summary>The fault injection of the form route; change it at any time.</summary>
    public FormFaults FormFaults { get; }

    /// <summary>The forms the form route takes responses for.</summary>
    public IReadOnlyCollection<FormDefinition> Forms => formRoute.Forms;

    /// <summary>The response address of a form, e.g. <c>http://127.0.0.1:5050/forms/watershed-pre/formResponse</c>.</summary>
    /// <exception cref="ArgumentException">The server does not serve <paramref name="formId"/>.</exception>
    public string FormResponseUrl(string formId)
    {
        if (!formRoute.Forms.Any(f => f.Id == formId)) throw new ArgumentException($"This server serves no form \"{formId}\".", nameof(formId));
        return $"http://127.0.0.1:{Port}{FormRoute.Path(formId)}";
    }

    /// <summary>The form responses stored, in the order stored.</summary>
    public IReadOnlyList<StoredFormResponse> FormResponses() => formStore.ReadAll();

    /// <summary>The form responses stored in a dev server's database file, read without a server;
    /// empty when it holds none.</summary>
    /// <exception cref="Microsoft.Data.Sqlite.SqliteException">The file is not such a database.</exception>
    public static IReadOnlyList<StoredFormResponse> ReadFormResponses(string dbPath) => FormResponseStore.Read(dbPath);

    /// <summary>Starts a server and returns once it accepts connections.</summary>
    /// <exception cref="ArgumentException">A token is not 32 upper-case hexadecimal characters, the port is out of range, or two forms share an id.</exception>
    /// <exception cref="IOException">The port cannot be bound (for example it is in use).</exception>
    public static async Task<RedcapDevServer> StartAsync(RedcapDevServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new RedcapDevServerOptions();
        if (options.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "The port must lie between 0 and 65535.");
        var token = options.Token ?? RandomNumberGenerator.GetHexString(32);
        var tokens = new List<string> { token };
        tokens.AddRange(options.AdditionalTokens ?? []);
        foreach (var t in tokens)
            if (!TokenFormat().IsMatch(t))
                throw new ArgumentException("A REDCap API token is 32 upper-case hexadecimal characters.", nameof(options));
        var hashes = tokens.Select(t => SHA256.HashData(Encoding.UTF8.GetBytes(t))).ToArray();

        var ownsDb = options.DbPath is null;
        var dbPath = Path.GetFullPath(options.DbPath ?? Path.Combine(Path.GetTempPath(), $"fieldtrip-redcap-{Guid.NewGuid():N}.db"));
        var faults = options.Faults ?? new RedcapFaults();

        var store = new RedcapStore(dbPath);
        FormResponseStore? formStore = null;
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(RedcapDevServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
                EnvironmentName = Environments.Production,
            });
            // No appsettings.json or environment from the working directory may add endpoints or logging.
            builder.Configuration.Sources.Clear();
            builder.Logging.ClearProviders();
            // The caller owns the process's Ctrl+C and SIGTERM, not the embedded host.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Listen(IPAddress.Loopback, options.Port);
            });

            app = builder.Build();
            var stored = store.LoadMetadata();
            var metadata = stored.Count > 0 ? new ProjectMetadata(stored) : options.Metadata ?? ProjectMetadata.Survey();
            formStore = new FormResponseStore(dbPath);
            var server = new RedcapDevServer(app, store, token, hashes, dbPath, ownsDb, faults, options.RequestRecorder, metadata, formStore, options);
            // One route group per kind of service: the REDCap API, and the web-form responses.
            app.MapGroup("/api").MapPost("/", server.HandleAsync);
            server.formRoute.Map(app);
            await app.StartAsync(ct).ConfigureAwait(false);

            var bound = new Uri(app.Urls.First());
            server.Port = bound.Port;
            server.EndpointUrl = $"http://127.0.0.1:{bound.Port}/api/";
            return server;
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            formStore?.Dispose();
            store.Dispose();
            if (ownsDb) DeleteDb(dbPath);
            throw;
        }
    }

    /// <summary>All records, as an export answers them: record_id first, then the fields in the
    /// order first seen; numeric record names in numeric order, then the others.</summary>
    public IReadOnlyList<OrderedDictionary<string, string>> ExportRecords() => store.Export();

    /// <summary>The next auto-number, as <c>generateNextRecordName</c> answers it.</summary>
    public async Task<string> NextRecordNameAsync(CancellationToken ct = default) =>
        (await store.NextRecordNameAsync(ct).ConfigureAwait(false)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Lets auto-numbering go on from <paramref name="name"/>, as in a project whose
    /// numbering has already come that far: the next auto-number is the larger of this and the largest
    /// numeric record name plus one, so a name in use is never handed out. Kept in the database.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="name"/> is less than 1.</exception>
    public Task SetNextRecordNameAsync(long name, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(name, 1);
        return store.SetNextRecordNameAsync(name, ct);
    }

    /// <summary>The journal mode of the database (for tests: "wal").</summary>
    internal string JournalMode => store.Pragma("journal_mode");

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try
        {
            await stopping.CancelAsync().ConfigureAwait(false);
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            stopping.Dispose();
            formStore.Dispose();
            store.Dispose();
            if (ownsDb) DeleteDb(DbPath);
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        try
        {
            if (recorder is not null) recorder(await ReadBodyAsync(context.Request, ct).ConfigureAwait(false));
            IFormCollection form;
            try
            {
                form = context.Request.HasFormContentType
                    ? await context.Request.ReadFormAsync(ct).ConfigureAwait(false)
                    : FormCollection.Empty;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException or BadHttpRequestException)
            {
                // A multipart body with a bad boundary among them: the client's fault, never a 500.
                // The rest of the body is read first, so the client gets the answer and not a reset
                // connection while it is still sending.
                try { await context.Request.Body.CopyToAsync(Stream.Null, ct).ConfigureAwait(false); }
                catch (Exception drain) when (drain is IOException or BadHttpRequestException or InvalidOperationException) { }
                await WriteAsync(context, Error(400, "The request body could not be read as a form: " + e.Message)).ConfigureAwait(false);
                return;
            }
            if (Faults.OverLimit(DateTime.UtcNow))
            {
                await WriteAsync(context, new Answer(429, JsonType, RateLimitBody)).ConfigureAwait(false);
                return;
            }

            var content = Field(form, "content");
            var isImport = content == "record" && IsImport(form);
            var (delayMs, fault) = Faults.Decide(isImport, Fields(form));
            if (delayMs > 0) await Task.Delay(delayMs, ct).ConfigureAwait(false);
            switch (fault)
            {
                case RedcapFaultKind.Drop:
                    context.Abort();
                    return;
                case RedcapFaultKind.Hang:
                    await HoldAsync(ct).ConfigureAwait(false);
                    context.Abort();
                    return;
                case RedcapFaultKind.ServerError:
                    await WriteAsync(context, Error(500, "Simulated server error (fault injection)")).ConfigureAwait(false);
                    return;
                case RedcapFaultKind.RateLimited:
                    await WriteAsync(context, new Answer(429, JsonType, RateLimitBody)).ConfigureAwait(false);
                    return;
                case RedcapFaultKind.NoDigits:
                    await WriteAsync(context, new Answer(200, TextType, "OK")).ConfigureAwait(false);
                    return;
            }

            if (!TokenAccepted(Field(form, "token")))
            {
                await WriteAsync(context, new Answer(403, JsonType, NoPermissionBody)).ConfigureAwait(false);
                return;
            }

            var answer = content switch
            {
                "record" when isImport => await ImportAsync(form, ct).ConfigureAwait(false),
                "record" => Export(form),
                "metadata" when form.ContainsKey("data") => await ImportMetadataAsync(Field(form, "data")!, ct).ConfigureAwait(false),
                "metadata" => MetadataExport(),
                "project" => ProjectExport(),
                "generateNextRecordName" => new Answer(200, TextType,
                    (await store.NextRecordNameAsync(ct).ConfigureAwait(false)).ToString(CultureInfo.InvariantCulture)),
                _ => Error(400, "The value of the parameter \"content\" is not valid"),
            };

            if (fault == RedcapFaultKind.DropAfterApply)
            {
                context.Abort();
                return;
            }
            await WriteAsync(context, answer).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
    }

    /// <summary>The raw body, leaving the request readable as a form afterwards.</summary>
    private static async Task<string> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        request.EnableBuffering();
        using var reader = new StreamReader(request.Body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        var body = await reader.ReadToEndAsync(ct).ConfigureAwait(false);
        request.Body.Position = 0;
        return body;
    }

    /// <summary>Waits out a hang, or less when the client gives up or the server stops.</summary>
    private async Task HoldAsync(CancellationToken requestAborted)
    {
        using var held = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, stopping.Token);
        try
        {
            await Task.Delay(Faults.HangMs, held.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>REDCap imports when there is data and exports when there is none; an explicit
    /// action=import or action=export decides as well.</summary>
    private static bool IsImport(IFormCollection form) => Field(form, "action") switch
    {
        "import" => true,
        "export" => false,
        _ => form.ContainsKey("data"),
    };

    private async Task<Answer> ImportAsync(IFormCollection form, CancellationToken ct)
    {
        if (Field(form, "action") is { } action && action is not ("import" or "export"))
            return Error(400, "The value of the parameter \"action\" is not valid");
        if ((Field(form, "format") ?? "json") != "json")
            return Error(400, "This dev server supports only format=json");
        if ((Field(form, "type") ?? "flat") != "flat")
            return Error(400, "This dev server supports only type=flat");
        var overwrite = (Field(form, "overwriteBehavior") ?? "normal") switch
        {
            "normal" => false,
            "overwrite" => true,
            _ => (bool?)null,
        };
        if (overwrite is null) return Error(400, "The value of the parameter \"overwriteBehavior\" is not valid");
        var returnContent = Field(form, "returnContent") ?? "count";
        if (returnContent is not ("count" or "ids" or "auto_ids"))
            return Error(400, "The value of the parameter \"returnContent\" is not valid");
        var autoNumber = Field(form, "forceAutoNumber") is { } f
            && (f == "1" || f.Equals("true", StringComparison.OrdinalIgnoreCase));

        var data = Field(form, "data");
        if (string.IsNullOrWhiteSpace(data)) return Error(400, "No data was provided");
        if (ParseRecords(data, autoNumber, out var records) is { } problem) return Error(400, problem);
        if (metadata.UnknownFields(records.SelectMany(r => r.Fields.Select(f => f.Key))) is { } unknown) return Error(400, unknown);

        var written = await store.ImportAsync(records, autoNumber, overwrite.Value, ct).ConfigureAwait(false);
        return new Answer(200, JsonType, Json(w =>
        {
            if (returnContent == "count")
            {
                w.WriteStartObject();
                w.WriteNumber("count", written.Count);
                w.WriteEndObject();
                return;
            }
            w.WriteStartArray();
            foreach (var (name, original) in written)
                w.WriteStringValue(returnContent == "auto_ids" ? $"{name},{original}" : name);
            w.WriteEndArray();
        }));
    }

    /// <summary>Reads a JSON array of flat records. Values are strings; a number is taken as its
    /// text and null as empty. Answers an error message, or null when the data is good.</summary>
    private static string? ParseRecords(string data, bool autoNumber, out List<ImportRecord> records)
    {
        records = [];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data);
        }
        catch (JsonException e)
        {
            return "The data being imported is not valid JSON: " + e.Message;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return "The data being imported must be a JSON array of records";
            var index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                index++;
                if (element.ValueKind != JsonValueKind.Object)
                    return $"Record {index} of the data is not a JSON object";
                string? recordId = null;
                var fields = new OrderedDictionary<string, string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    string value;
                    switch (property.Value.ValueKind)
                    {
                        case JsonValueKind.String: value = property.Value.GetString()!; break;
                        case JsonValueKind.Number: value = property.Value.GetRawText(); break;
                        case JsonValueKind.Null: value = ""; break;
                        default: return $"The field \"{property.Name}\" of record {index} is not a text value";
                    }
                    if (property.Name.Length == 0) return $"Record {index} has a field without a name";
                    if (property.Name == "record_id") recordId = value;
                    else fields[property.Name] = value;
                }
                if (!autoNumber && string.IsNullOrEmpty(recordId))
                    return $"The record ID field (record_id) is missing or empty in record {index} of the data";
                records.Add(new ImportRecord(recordId, fields.ToList()));
            }
        }
        return null;
    }

    private Answer Export(IFormCollection form)
    {
        if (Field(form, "action") is { } action && action != "export")
            return Error(400, "The value of the parameter \"action\" is not valid");
        if ((Field(form, "format") ?? "json") != "json")
            return Error(400, "This dev server supports only format=json");
        if ((Field(form, "type") ?? "flat") != "flat")
            return Error(400, "This dev server supports only type=flat");
        var records = store.Export();
        return new Answer(200, JsonType, Json(w =>
        {
            w.WriteStartArray();
            foreach (var record in records)
            {
                w.WriteStartObject();
                foreach (var (field, value) in record) w.WriteString(field, value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    private async Task<Answer> ImportMetadataAsync(string data, CancellationToken ct)
    {
        if (ProjectMetadata.Parse(data, out var imported) is { } problem) return Error(400, problem);
        await store.SaveMetadataAsync(imported!.Rows, ct).ConfigureAwait(false);
        metadata = imported;
        return new Answer(200, JsonType, imported.Rows.Count.ToString(CultureInfo.InvariantCulture));
    }

    private Answer MetadataExport()
    {
        var rows = metadata.Rows;
        return new Answer(200, JsonType, Json(w =>
        {
            w.WriteStartArray();
            foreach (var row in rows)
            {
                w.WriteStartObject();
                foreach (var column in ProjectMetadata.Columns) w.WriteString(column, row.GetValueOrDefault(column, ""));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }));
    }

    private static Answer ProjectExport() => new(200, JsonType, Json(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("project_id", 1);
        w.WriteString("project_title", "FieldTrip (redcap-dev)");
        w.WriteString("creation_time", "2026-01-01 00:00:00");
        w.WriteString("production_status", "development");
        w.WriteNumber("in_production", 0);
        w.WriteString("project_language", "English");
        w.WriteNumber("purpose", 0);
        w.WriteNumber("is_longitudinal", 0);
        w.WriteNumber("has_repeating_instruments_or_events", 0);
        w.WriteNumber("surveys_enabled", 0);
        w.WriteNumber("record_autonumbering_enabled", 1);
        w.WriteString("missing_data_codes", "");
        w.WriteEndObject();
    }));

    private bool TokenAccepted(string? token)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(token ?? ""));
        var accepted = false;
        foreach (var expected in tokenHashes) accepted |= CryptographicOperations.FixedTimeEquals(hash, expected);
        return accepted && token is not null;
    }

    private static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    private static Dictionary<string, string> Fields(IFormCollection form) =>
        form.ToDictionary(f => f.Key, f => Field(form, f.Key) ?? "", StringComparer.Ordinal);

    private static Answer Error(int status, string message) =>
        new(status, JsonType, Json(w =>
        {
            w.WriteStartObject();
            w.WriteString("error", message);
            w.WriteEndObject();
        }));

    private static string Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(writer);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static async Task WriteAsync(HttpContext context, Answer answer)
    {
        var body = Encoding.UTF8.GetBytes(answer.Body);
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    private static void DeleteDb(string path)
    {
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
        {
            try { File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex TokenFormat();

    private sealed record Answer(int Status, string ContentType, string Body);

    /// <summary>A host lifetime that leaves the console's signals alone.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
