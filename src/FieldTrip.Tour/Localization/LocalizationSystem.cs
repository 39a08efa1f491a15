using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The menu language and the menu texts, shared by the whole process and kept across scene loads.
/// The narration panels keep their own language preference and sheet; nothing copies one into the other.
/// </summary>
public static class LocalizationSystem
{
    public const string English = "English";
    public const string Spanish = "Spanish";

    /// <summary>"English" or "Spanish"; null until something sets it.</summary>
    public static string? language;

    public static bool isInit;

    private static Dictionary<string, string> localizedEN = new(StringComparer.Ordinal);
    private static Dictionary<string, string> localizedSP = new(StringComparer.Ordinal);

    /// <summary>
    /// The host whose packaged resources hold the sheet. Components that touch the language set it
    /// before they call in, so the static surface can stay as parameterless as its callers expect.
    /// </summary>
    public static GameHost? Host { get; set; }

    /// <summary>Reads the sheet again and replaces both maps; runs in full on every call.</summary>
    public static void Init()
    {
        var loader = new CSVLoader(Host?.Resources, Host?.Log);
        loader.LoadCSV();
        localizedEN = loader.GetDictionaryValues("en");
        localizedSP = loader.GetDictionaryValues("sp");
        isInit = true;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language, null when that language's map lacks
    /// it, or the key itself while no known language is set.
    /// </summary>
    public static string? GetLocalizedValue(string key)
    {
        if (!isInit) Init();
        return language switch
        {
            English => localizedEN.GetValueOrDefault(key),
            Spanish => localizedSP.GetValueOrDefault(key),
            _ => key,
        };
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void Reset()
    {
        language = null;
        isInit = false;
        localizedEN = new(StringComparer.Ordinal);
        localizedSP = new(StringComparer.Ordinal);
        Host = null;
    }

    /// <summary>Fills the maps from sheet text directly, as <see cref="Init"/> would from the resource.</summary>
    internal static void InitFromText(string sheet)
    {
        var loader = new CSVLoader(null, Host?.Log);
        loader.UseText(sheet);
        localizedEN = loader.GetDictionaryValues("en");
        localizedSP = loader.GetDictionaryValues("sp");
        isInit = true;
    }
}
