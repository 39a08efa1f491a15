using System.Globalization;
using System.Text.RegularExpressions;
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.WatershedMap;
using Microsoft.Extensions.Configuration;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Where the research data goes: the REDCap endpoint, the two REDCap tokens and the map survey's
/// forms (<see cref="Forms"/>). Read from "research.json" in the user's config directory, then from
/// environment variables prefixed FIELDTRIP_ (which win; FIELDTRIP_Forms__WatershedPre__Url for a
/// nested one), never from code or scenes. <see cref="ToString"/>
/// names the settings only, so a settings object in a log line or crash report leaks nothing.
/// </summary>
public sealed partial class ResearchSettings
{
    public const string FileName = "research.json";
    public const string EnvironmentPrefix = "FIELDTRIP_";

    /// <summary>The REDCap API endpoint, e.g. https://host/api/?</summary>
    public string? API_PATH { get; init; }

    /// <summary>The token of the form submissions.</summary>
    public string? API_TOKEN { get; init; }

    /// <summary>The token of the offline upload's record-name request.</summary>
    public string? OFFLINE_API_TOKEN { get; init; }

    /// <summary>The map survey's two forms: addresses, keys and time-out.</summary>
    public FormSettings Forms { get; init; } = FormSettings.None;

    /// <summary>How long an import or record-name request may take before the record goes offline.</summary>
    public double REDCAP_TIMEOUT_SECONDS { get; init; } = 20;

    public TimeSpan Timeout => TimeSpan.FromSeconds(REDCAP_TIMEOUT_SECONDS > 0 ? REDCAP_TIMEOUT_SECONDS : 20);

    /// <summary>How long quitting waits for sends in flight before storing them offline.</summary>
    public double QUIT_WAIT_SECONDS { get; init; } = 5;

    public TimeSpan QuitWait => TimeSpan.FromSeconds(QUIT_WAIT_SECONDS >= 0 ? QUIT_WAIT_SECONDS : 5);

    /// <summary>The upload's pace: a REDCap server limits requests a minute and bans an address that goes past it.</summary>
    public double UPLOAD_REQUESTS_PER_SECOND { get; init; } = 2;

    /// <summary>
    /// Why the settings file could not be used (naming the file and the place, never a value);
    /// null when it was fine or absent. With a problem every setting is unset, so records stay offline.
    /// </summary>
    public string? Problem { get; init; }

    // Noted while loading, logged by the first Validate: Load has no log to write to.
    private static readonly List<string> TightenedFiles = new();

    /// <summary>The settings the research components use; loaded once at start, replaceable by tests and the upload command.</summary>
    public static ResearchSettings Current { get; set; } = new();

    public static ResearchSettings Load(string configDir, IDictionary<string, string?>? environmentOverride = null)
    {
        var file = Path.Combine(Path.GetFullPath(configDir), FileName);
        if (FileProblem(file) is { } problem) return new ResearchSettings { Problem = problem, Forms = FormSettings.Unusable(problem) };
        var builder = new ConfigurationBuilder()
            .AddJsonFile(file, optional: true, reloadOnChange: false);
        if (environmentOverride is null) builder.AddEnvironmentVariables(EnvironmentPrefix);
        else builder.AddInMemoryCollection(environmentOverride
            .Where(p => p.Key.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            .Select(p => new KeyValuePair<string, string?>(p.Key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), p.Value)));
        var config = builder.Build();
        string? Text(string key) => config[key] is { Length: > 0 } v ? v.Trim() : null;
        return new ResearchSettings
        {
            API_PATH = Text(nameof(API_PATH)),
            API_TOKEN = Text(nameof(API_TOKEN)),
            OFFLINE_API_TOKEN = Text(nameof(OFFLINE_API_TOKEN)),
            Forms = FormSettings.Load(config),
            REDCAP_TIMEOUT_SECONDS = Number(Text(nameof(REDCAP_TIMEOUT_SECONDS)), 20),
            QUIT_WAIT_SECONDS = Number(Text(nameof(QUIT_WAIT_SECONDS)), 5),
            UPLOAD_REQUESTS_PER_SECOND = Number(Text(nameof(UPLOAD_REQUESTS_PER_SECOND)), 2),
        };
    }

    private static double Number(string? text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Checks the settings file before the configuration reader sees it, whose errors quote the
    /// text around the fault (a token, perhaps). Tightens a file open to other users.
    /// </summary>
    private static string? FileProblem(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            if (Engine.Storage.PrivateFiles.Tighten(file)) lock (TightenedFiles) TightenedFiles.Add(file);
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
                return $"The settings file {file} does not hold a JSON object; REDCap is not used and records stay offline.";
            foreach (var property in document.RootElement.EnumerateObject())
                // The map survey's forms are a section of their own, checked by its reader.
                if (!property.Name.Equals(FormSettings.Section, StringComparison.OrdinalIgnoreCase) && property.Value.ValueKind is System.Text.Json.JsonValueKind.Object or System.Text.Json.JsonValueKind.Array)
                    return $"The setting {property.Name} in {file} is not a single value; REDCap is not used and records stay offline.";
            return null;
        }
        catch (System.Text.Json.JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            return $"The settings file {file} is not valid JSON at line {line.ToString(CultureInfo.InvariantCulture)}, column {column.ToString(CultureInfo.InvariantCulture)}; REDCap is not used and records stay offline.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The settings file {file} could not be read ({e.GetType().Name}); REDCap is not used and records stay offline.";
        }
    }

    /// <summary>Logs an error per token that lacks the REDCap shape, naming the setting and never the value; false when any did.</summary>
    public bool Validate(EngineLog log)
    {
        lock (TightenedFiles)
        {
            foreach (var file in TightenedFiles) log.Warning($"The settings file {file} was open to other users; it is now readable by its owner only.");
            TightenedFiles.Clear();
        }
        if (Problem is not null)
        {
            log.Error(Problem);
            return false;
        }
        var ok = true;
        foreach (var (name, value) in new[] { (nameof(API_TOKEN), API_TOKEN), (nameof(OFFLINE_API_TOKEN), OFFLINE_API_TOKEN) })
        {
            if (value is null) { log.Warning($"Setting {name} is not set; REDCap requests will fail and records stay offline."); ok = false; }
            else if (!IsTokenShape(value)) { log.Error($"Setting {name} is not a REDCap API token (32 upper-case hexadecimal characters)."); ok = false; }
        }
        if (API_PATH is null) { log.Warning($"Setting {nameof(API_PATH)} is not set; records stay offline."); ok = false; }
        else if (!Uri.TryCreate(API_PATH, UriKind.Absolute, out _)) { log.Error($"Setting {nameof(API_PATH)} is not an absolute URL."); ok = false; }
        return ok;
    }

    public static bool IsTokenShape(string token) => TokenShape().IsMatch(token);

    /// <summary>Removes the endpoint and the tokens from a text bound for the log (error texts name host and port).</summary>
    public string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var secrets = new[] { API_PATH, API_TOKEN, OFFLINE_API_TOKEN, Forms.Pre.Url, Forms.Post.Url }.Where(v => !string.IsNullOrEmpty(v)).ToArray();
        foreach (var secret in secrets) text = text.Replace(secret!, "[redacted]", StringComparison.OrdinalIgnoreCase);
        // Socket errors name the address they failed on, possibly resolved to another form.
        text = HostAndPort().Replace(text, "[endpoint]");
        foreach (var secret in secrets)
        {
            if (!Uri.TryCreate(secret, UriKind.Absolute, out var uri)) continue;
            text = text.Replace(uri.Authority, "[endpoint]", StringComparison.OrdinalIgnoreCase);
            text = text.Replace(uri.Host, "[endpoint]", StringComparison.OrdinalIgnoreCase);
        }
        return text;
    }

    public override string ToString() =>
        $"ResearchSettings(API_PATH {(API_PATH is null ? "unset" : "set")}, API_TOKEN {(API_TOKEN is null ? "unset" : "set")}, OFFLINE_API_TOKEN {(OFFLINE_API_TOKEN is null ? "unset" : "set")})";

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex TokenShape();

    [GeneratedRegex(@"(\[[0-9a-fA-F:]+\]|[\w.-]+):\d{1,5}\b")]
    private static partial Regex HostAndPort();
}
