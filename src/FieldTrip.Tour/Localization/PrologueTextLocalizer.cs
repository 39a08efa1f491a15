using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The prologue's narration panel: the narration sheet read into a table of its own, always opening
/// in English, stepping at once with no delay, never hiding a button and never restyling terms.
/// </summary>
public sealed class PrologueTextLocalizer : Component, IPointerEnterHandler
{
    // Kept apart from the narration panels' table: a load or switch here must not touch theirs.
    private static Dictionary<string, string[]>? localizationData;
    private static List<string>? keys;
    private static GameHost? lastHost;

    private Text? textField;
    private int currentIndex;
    private bool useFirstLanguage = true;

    public string? key;

    public GameObject? Continuebutton;

    public GameObject? Exitbutton;

    public GameObject? hoverButton;

    public bool UsesEnglish => useFirstLanguage;

    public string? ShownText => textField?.Value;

    // Whoever reaches the trip through the prologue hears it in English, and so do the panels after it.
    protected override void Start()
    {
        Host.Prefs.SetInt(TextLocalizerUI.PreferenceKey, 1);
        KeyChanged();
    }

    public void KeyChanged()
    {
        textField = GetComponent<Text>();
        LoadLocalizationData();
        useFirstLanguage = !Host.Prefs.HasKey(TextLocalizerUI.PreferenceKey) || Host.Prefs.GetInt(TextLocalizerUI.PreferenceKey) == 1;
        UpdateTextField();
    }

    public void UpdateKey(string newKey) => key = newKey;

    /// <summary>Steps to the next row and shows Exit or Continue at once; nothing is hidden.</summary>
    public void NextButtonClicked()
    {
        if (keys is { Count: > 0 })
        {
            currentIndex++;
            if (currentIndex >= keys.Count) currentIndex = 0;
            key = keys[currentIndex];
        }
        if (NarrationSheet.EndsSequence(key)) Exitbutton?.SetActive(true);
        else Continuebutton?.SetActive(true);
        UpdateTextField();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (hoverButton is not null && eventData.PointerCurrentRaycast.GameObject == hoverButton) NextButtonClicked();
    }

    /// <summary>The prologue has no English switch of its own; its button is bound here and does nothing.</summary>
    public void EnglishButtonClicked() { }

    /// <summary>Toggles the stored language; every prologue panel then shows the language now stored.</summary>
    public void SpanishButtonClicked()
    {
        var stored = Host.Prefs.GetInt(TextLocalizerUI.PreferenceKey, 0);
        Host.Log.Log(stored.ToString(Host.Culture));
        var english = stored != 1;
        Host.Prefs.SetInt(TextLocalizerUI.PreferenceKey, english ? 1 : 0);
        useFirstLanguage = english;
        lastHost = Host;
        UpdateAllLocalizedTexts(english);
    }

    /// <summary>Puts every prologue panel into one language; the table keeps the sheet's order.</summary>
    public static void UpdateAllLocalizedTexts(bool useFirstLanguage)
    {
        var host = lastHost;
        if (host is null) return;
        if (keys is not null && localizationData is not null)
        {
            foreach (var k in keys)
                if (localizationData.TryGetValue(k, out var pair)) host.Log.Log(pair[useFirstLanguage ? 0 : 1]);
        }
        foreach (var panel in host.FindObjectsOfType<PrologueTextLocalizer>(includeInactive: true))
        {
            panel.useFirstLanguage = useFirstLanguage;
            panel.UpdateTextField();
        }
    }

    private void LoadLocalizationData()
    {
        lastHost = Host;
        var text = Host.Resources.LoadText(NarrationSheet.SheetName);
        if (text is null)
        {
            Host.Log.Error(TextLocalizerUI.SheetMissing);
            return;
        }
        (localizationData, keys) = NarrationSheet.Read(text, Host.Log);
        var position = key is null ? -1 : keys.IndexOf(key);
        if (position >= 0) currentIndex = position;
    }

    private void UpdateTextField()
    {
        if (textField is null) return;
        if (keys is null || localizationData is null || currentIndex >= keys.Count)
        {
            textField.Value = key ?? string.Empty;
            return;
        }
        textField.Value = localizationData.TryGetValue(keys[currentIndex], out var pair)
            ? (useFirstLanguage ? pair[0] : pair[1])
            : TextLocalizerUI.KeyNotFound;
    }

    internal static void ForgetTable()
    {
        localizationData = null;
        keys = null;
        lastHost = null;
    }
}
