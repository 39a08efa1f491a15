using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Owns the on-screen help setting: stores it (so it holds across scenes and runs), shows or hides
/// the help canvas and the light bulbs, and colours the two option buttons. It also applies the
/// stored language when it starts.
/// </summary>
public sealed class GameOptions : Component
{
    public const string PreferenceKey = "ScreenHelp";

    /// <summary>The chosen option button: (222, 182, 56).</summary>
    public static readonly Color Chosen = new(0.8705882f, 0.7137255f, 0.2196078f, 1f);

    public GameObject? ScreenHelpCanvas;
    public GameObject? lightBulbON;
    public GameObject? lightBulbOFF;
    public GameObject? click2lookAround;
    public GameObject? buttonOn;
    public GameObject? buttonOff;

    protected override void Awake()
    {
        if (Host.Scenes.ActiveScene?.Name == TourCatalogue.GameMenu) turnONscreenHelp();
    }

    protected override void Start()
    {
        var help = Host.Prefs.GetInt(PreferenceKey, 0);
        if (help == 1)
        {
            ScreenHelpCanvas?.SetActive(true);
            lightBulbON?.SetActive(true);
        }
        else if (help == 0)
        {
            ScreenHelpCanvas?.SetActive(false);
            lightBulbON?.SetActive(false);
        }
        var stored = Host.Prefs.GetString(LanguageManager.LanguageKey);
        if (stored == LocalizationSystem.English) LocalizationSystem.language = LocalizationSystem.English;
        else if (stored == LocalizationSystem.Spanish) LocalizationSystem.language = LocalizationSystem.Spanish;
    }

    // Follows the stored value within a frame, whichever instance changed it.
    protected override void Update()
    {
        var help = Host.Prefs.GetInt(PreferenceKey, 0);
        if (help == 1) turnONscreenHelp();
        else if (help == 0) turnOFFscreenHelp();
    }

    public void turnONscreenHelp()
    {
        Host.Prefs.SetInt(PreferenceKey, 1);
        LightsON();
        Colour(buttonOn, Chosen);
        Colour(buttonOff, Color.White);
    }

    public void turnOFFscreenHelp()
    {
        Host.Prefs.SetInt(PreferenceKey, 0);
        LightsOFF();
        Colour(buttonOff, Chosen);
        Colour(buttonOn, Color.White);
    }

    public void LightsON()
    {
        ScreenHelpCanvas?.SetActive(true);
        lightBulbON?.SetActive(true);
        lightBulbOFF?.SetActive(false);
        click2lookAround?.SetActive(false);
    }

    public void LightsOFF()
    {
        ScreenHelpCanvas?.SetActive(false);
        lightBulbON?.SetActive(false);
        lightBulbOFF?.SetActive(true);
    }

    private static void Colour(GameObject? button, Color colour)
    {
        if (button?.GetComponent<Image>() is { } image) image.Color = colour;
    }
}
