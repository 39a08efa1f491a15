using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The menu's language choice: stores it under "language", applies the stored choice when a scene
/// starts, and keeps the check mark beside the chosen language. The main menu opens in English, or
/// in the language the app was started with (<c>--lang</c>). The choice is stored for the narration
/// too ("LanguagePreference"), and the narration and prologue panels already showing take it at
/// once: otherwise the guide and the conversation log would speak Spanish beside English narration.
/// </summary>
public sealed class LanguageManager : Component
{
    public const string LanguageKey = "language";
    public const string MenuSceneName = "GameMenu";

    /// <summary>The language this manager last applied; the scene gives the first value.</summary>
    public string? selectedLanguage;

    public GameObject? checkEN;

    public GameObject? checkSP;

    protected override void Awake() => LocalizationSystem.Host = Host;

    protected override void Start()
    {
        if (Host.Scenes.ActiveScene?.Name == MenuSceneName) Set(StartLanguage(Host.Options.Language));
        CHECKLanguage();
    }

    protected override void Update()
    {
        if (LocalizationSystem.language == LocalizationSystem.English)
        {
            selectedLanguage = LocalizationSystem.English;
            checkMarkEN();
        }
        else if (LocalizationSystem.language == LocalizationSystem.Spanish)
        {
            selectedLanguage = LocalizationSystem.Spanish;
            checkMarkSP();
        }
    }

    public void SetEnglish() => Set(LocalizationSystem.English);

    public void SetSpanish() => Set(LocalizationSystem.Spanish);

    /// <summary>"Spanish" for a language code of Spanish ("es", "es-MX"), otherwise "English".</summary>
    public static string StartLanguage(string? code) =>
        code is not null && code.StartsWith("es", StringComparison.OrdinalIgnoreCase) ? LocalizationSystem.Spanish : LocalizationSystem.English;

    private void Set(string name)
    {
        LocalizationSystem.Host = Host;
        LocalizationSystem.language = name;
        LocalizationSystem.Init();
        Host.Prefs.SetString(LanguageKey, LocalizationSystem.language);
        Host.Prefs.SetInt(TextLocalizerUI.PreferenceKey, name == LocalizationSystem.English ? 1 : 0);
        foreach (var panel in Host.FindObjectsOfType<TextLocalizerUI>(includeInactive: true)) panel.KeyChanged();
        foreach (var panel in Host.FindObjectsOfType<PrologueTextLocalizer>(includeInactive: true)) panel.KeyChanged();
    }

    /// <summary>Applies the stored choice; an unknown stored value leaves the scene's choice in place.</summary>
    public void CHECKLanguage()
    {
        var stored = Host.Prefs.GetString(LanguageKey);
        if (stored == LocalizationSystem.English) selectedLanguage = LocalizationSystem.English;
        else if (stored == LocalizationSystem.Spanish) selectedLanguage = LocalizationSystem.Spanish;

        if (selectedLanguage is LocalizationSystem.English or LocalizationSystem.Spanish)
        {
            LocalizationSystem.Host = Host;
            LocalizationSystem.language = selectedLanguage;
            if (!LocalizationSystem.isInit) LocalizationSystem.Init();
        }
    }

    public void checkMarkEN()
    {
        checkEN?.SetActive(true);
        checkSP?.SetActive(false);
    }

    public void checkMarkSP()
    {
        checkEN?.SetActive(false);
        checkSP?.SetActive(true);
    }

    /// <summary>Reads the stored choice and changes nothing; buttons bind it as a harmless confirmation.</summary>
    public void CONFIRMlanguage() => _ = Host.Prefs.GetString(LanguageKey);
}
