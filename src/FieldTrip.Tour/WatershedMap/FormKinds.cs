namespace FieldTrip.Tour.WatershedMap;

/// <summary>The names a form kind goes by: in the offline and link files, in the settings, and on the dev server.</summary>
public static class FormKinds
{
    /// <summary>"pre" or "post", as the offline file and the link file write it.</summary>
    public static string Text(this FormKind kind) => kind == FormKind.Post ? "post" : "pre";

    public static FormKind? Parse(string? text) => text switch
    {
        "pre" => FormKind.Pre,
        "post" => FormKind.Post,
        _ => null,
    };

    /// <summary>The settings section of the form: Forms:WatershedPre or Forms:WatershedPost.</summary>
    public static string SettingName(this FormKind kind) => kind == FormKind.Post ? "WatershedPost" : "WatershedPre";

    /// <summary>The form id the dev server serves it under.</summary>
    public static string DevFormId(this FormKind kind) => kind == FormKind.Post ? "watershed-post" : "watershed-pre";

    /// <summary>
    /// The keys of the ten fields in posting order: the session id first, then the nine answers. A
    /// researcher's own form has keys of its own, which the settings give.
    /// </summary>
    public static IReadOnlyList<string> DefaultKeys(this FormKind kind) => kind == FormKind.Post ? PostKeys : PreKeys;

    private static readonly string[] PreKeys =
    [
        "entry.1454874761", "entry.1242555039", "entry.2035743330", "entry.833070217", "entry.104549307",
        "entry.665156221", "entry.1808023068", "entry.807861214", "entry.2010247725", "entry.2000983672",
    ];

    private static readonly string[] PostKeys =
    [
        "entry.1737931531", "entry.1845972449", "entry.1948864171", "entry.390505331", "entry.59956389",
        "entry.1932114728", "entry.21372426", "entry.763411392", "entry.1372722144", "entry.1702092494",
    ];
}
