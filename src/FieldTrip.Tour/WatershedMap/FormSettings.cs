using System.Globalization;
using System.Net;
using FieldTrip.Engine.Logging;
using Microsoft.Extensions.Configuration;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// The map survey's forms in the research settings: <c>Forms:WatershedPre:Url</c> and
/// <c>Forms:WatershedPost:Url</c> (each form's response address), optional <c>…:Keys</c> (ten, the
/// session id's first; a JSON list or one comma-separated text) and <c>Forms:TimeoutSeconds</c>.
/// An address must be HTTPS unless it is on loopback: the answers would otherwise cross the network
/// readable by anyone on the way. Any fault makes both forms unusable, so no answer goes to an address
/// the researcher did not mean; every fault is named by its setting, never by its value.
/// </summary>
public sealed class FormSettings
{
    public const string Section = "Forms";
    public const string UrlName = "Url";
    public const string KeysName = "Keys";
    public const string TimeoutName = "TimeoutSeconds";
    public const int KeyCount = 10;
    public const double DefaultTimeoutSeconds = 20;

    public FormSettings(FormTarget pre, FormTarget post, double timeoutSeconds = DefaultTimeoutSeconds, IReadOnlyList<string>? problems = null)
    {
        Problems = problems ?? [];
        Pre = Problems.Count == 0 ? pre : pre with { Problem = pre.Problem ?? Problems[0] };
        Post = Problems.Count == 0 ? post : post with { Problem = post.Problem ?? Problems[0] };
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>No form configured: the default keys and no address.</summary>
    public static FormSettings None { get; } = new(new FormTarget(FormKind.Pre, null, FormKind.Pre.DefaultKeys()), new FormTarget(FormKind.Post, null, FormKind.Post.DefaultKeys()));

    public FormTarget Pre { get; }

    public FormTarget Post { get; }

    public double TimeoutSeconds { get; }

    public TimeSpan Timeout => TimeSpan.FromSeconds(TimeoutSeconds > 0 ? TimeoutSeconds : DefaultTimeoutSeconds);

    /// <summary>Every fault found, each naming its setting; empty when the forms are fine.</summary>
    public IReadOnlyList<string> Problems { get; }

    public FormTarget For(FormKind kind) => kind == FormKind.Post ? Post : Pre;

    /// <summary>The same settings with an address for each form that has none and no fault: the dev server's, for a try-out.</summary>
    public FormSettings WithFallback(Func<FormKind, string> url) => Problems.Count > 0 ? this : new FormSettings(
        Pre.Url is null && Pre.Problem is null ? Pre with { Url = url(FormKind.Pre) } : Pre,
        Post.Url is null && Post.Problem is null ? Post with { Url = url(FormKind.Post) } : Post,
        TimeoutSeconds);

    /// <summary>The whole settings marked unusable for one reason (a settings file that could not be read).</summary>
    public static FormSettings Unusable(string problem) => new(None.Pre, None.Post, DefaultTimeoutSeconds, [problem]);

    public static FormSettings Load(IConfiguration config)
    {
        var problems = new List<string>();
        var section = config.GetSection(Section);
        if (section.Value is { Length: > 0 })
            problems.Add($"Setting {Section} is a single value; it takes {FormKind.Pre.SettingName()}, {FormKind.Post.SettingName()} and {TimeoutName}. The map answers stay offline.");
        foreach (var child in section.GetChildren())
        {
            var known = child.Key.Equals(FormKind.Pre.SettingName(), StringComparison.OrdinalIgnoreCase)
                || child.Key.Equals(FormKind.Post.SettingName(), StringComparison.OrdinalIgnoreCase)
                || child.Key.Equals(TimeoutName, StringComparison.OrdinalIgnoreCase);
            if (!known)
                problems.Add($"Setting {Section}:{child.Key} is not a form of the map survey (they are {FormKind.Pre.SettingName()} and {FormKind.Post.SettingName()}); the map answers stay offline.");
        }
        var pre = Target(section, FormKind.Pre, problems);
        var post = Target(section, FormKind.Post, problems);
        var timeout = DefaultTimeoutSeconds;
        if (section[TimeoutName] is { Length: > 0 } text)
        {
            if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && double.IsFinite(t) && t > 0) timeout = t;
            else problems.Add($"Setting {Section}:{TimeoutName} is not a positive number of seconds; the map answers stay offline.");
        }
        return new FormSettings(pre, post, timeout, problems);
    }

    private static FormTarget Target(IConfigurationSection forms, FormKind kind, List<string> problems)
    {
        var name = $"{Section}:{kind.SettingName()}";
        var section = forms.GetSection(kind.SettingName());
        foreach (var child in section.GetChildren())
            if (!child.Key.Equals(UrlName, StringComparison.OrdinalIgnoreCase) && !child.Key.Equals(KeysName, StringComparison.OrdinalIgnoreCase))
                problems.Add($"Setting {name}:{child.Key} is not a setting of a form (they are {UrlName} and {KeysName}); the map answers stay offline.");
        if (section.Value is { Length: > 0 })
            problems.Add($"Setting {name} is a single value; it takes {UrlName} and {KeysName}. The map answers stay offline.");

        var url = section[UrlName] is { Length: > 0 } u ? u.Trim() : null;
        if (url is not null && UrlProblem(url) is { } why) problems.Add($"Setting {name}:{UrlName} {why}; the map answers stay offline.");

        var keys = kind.DefaultKeys();
        var keysSection = section.GetSection(KeysName);
        var listed = keysSection.GetChildren().ToArray();
        string[]? given = null;
        if (listed.Length > 0)
        {
            // A JSON list arrives as children 0, 1, … in their own order: put them back in the list's.
            var ordered = listed.Select(c => (Index: int.TryParse(c.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1, c.Value)).ToArray();
            if (ordered.Any(c => c.Index < 0 || c.Value is null)) problems.Add($"Setting {name}:{KeysName} is not a list of texts; the map answers stay offline.");
            else given = ordered.OrderBy(c => c.Index).Select(c => c.Value!.Trim()).ToArray();
        }
        else if (keysSection.Value is { Length: > 0 } joined) given = joined.Split(',').Select(k => k.Trim()).ToArray();
        if (given is not null)
        {
            if (given.Length != KeyCount)
                problems.Add($"Setting {name}:{KeysName} has {given.Length} keys; it needs {KeyCount} (the session id's, then one per question). The map answers stay offline.");
            else if (given.Any(k => k.Length == 0))
                problems.Add($"Setting {name}:{KeysName} has an empty key; the map answers stay offline.");
            else if (given.Distinct(StringComparer.Ordinal).Count() != KeyCount)
                problems.Add($"Setting {name}:{KeysName} names a key twice; the map answers stay offline.");
            else keys = given;
        }
        return new FormTarget(kind, url, keys);
    }

    /// <summary>Why an address will not do, or null: it must be absolute, and HTTPS unless on loopback.</summary>
    public static string? UrlProblem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return "is not an absolute http(s) address";
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri)) return "is not HTTPS (plain http is taken only on loopback)";
        return null;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Logs every fault as an error, and a form without an address as a warning; false when either form cannot post.</summary>
    public bool Validate(EngineLog log)
    {
        foreach (var p in Problems) log.Error(p);
        if (Problems.Count > 0) return false;
        var ok = true;
        foreach (var target in new[] { Pre, Post })
            if (target.Url is null)
            {
                log.Warning($"Setting {Section}:{target.Kind.SettingName()}:{UrlName} is not set; the {target.Kind.Text()}-test map answers stay offline.");
                ok = false;
            }
        return ok;
    }

    public override string ToString() => $"FormSettings({Pre}, {Post}, {Problems.Count} problem(s))";
}
