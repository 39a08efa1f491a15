using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The menu's language choice: stores it under "language", applies the stored choice when a scene
/// starts, and keeps the check mark beside the chosen language. The main menu always opens in English.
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
        if (Host.Scenes.ActiveScene?.Name == MenuSceneName) SetEnglish();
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

    private void Set(string name)
    {
        LocalizationSystem.Host = Host;
        LocalizationSystem.language = name;
        LocalizationSystem.Init();
        Host.Prefs.SetString(LanguageKey, LocalizationSystem.language);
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
