using System.Collections;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// A narration panel: shows one line of the narration sheet at a time in the language of the
/// "LanguagePreference" preference, steps through the rows, and offers Continue or, at the end of a
/// sequence, Exit a moment after each step. The glossary popup and the tooltip use it too, by key.
/// </summary>
public sealed class TextLocalizerUI : Component, IPointerEnterHandler, IPreparedWhileHidden
{
    public const string PreferenceKey = "LanguagePreference";
    public const string KeyNotFound = "KEY_NOT_FOUND";
    public const string SheetMissing = "Localization data file not found!";
    public const string TextFieldMissing = "<color=red>Text field is not initialized.</color>";

    // One table for every narration panel of the process; any panel's load rebuilds it.
    private static Dictionary<string, string[]>? localizationData;
    private static List<string>? keys;
    private static GameHost? lastHost;
    private static string? parsedText;

    private Text? textField;
    private int currentIndex;
    private bool useFirstLanguage = true;

    /// <summary>Seconds between a step and the appearance of Continue or Exit.</summary>
    public float delayDuration = 2.0f;

    /// <summary>The row to show, written as in the sheet (with its double quotes).</summary>
    public string? key;

    public GameObject? Continuebutton;

    public GameObject? Exitbutton;

    /// <summary>Pointing the ray at this object steps the panel on.</summary>
    public GameObject? hoverButton;

    public bool highLightText = true;

    /// <summary>Whether this panel shows the English text (otherwise the Spanish).</summary>
    public bool UsesEnglish => useFirstLanguage;

    /// <summary>The text the panel shows now, or null without a text field.</summary>
    public string? ShownText => textField?.Value;

    protected override void Start() => KeyChanged();

    private bool prepared;

    /// <summary>
    /// On a panel not opened yet: the row it will show when it starts, set once now so that its
    /// text is laid out before it opens (a language switch meanwhile reaches it as any panel).
    /// Quiet where its start would warn (no text field, no sheet, a key not in it). A row with
    /// glossary terms is left to its start: marking them counts them as met, and a participant
    /// who has not seen the line yet must still see them marked as new.
    /// </summary>
    public void PrepareWhileHidden()
    {
        if (prepared || key is null || GetComponent<Text>() is null || Host.Resources.LoadText(NarrationSheet.SheetName) is null) return;
        prepared = true;
        LoadLocalizationData();
        if (localizationData is null || !localizationData.TryGetValue(key, out var pair)) return;
        if (highLightText && pair.Any(line => line.Contains("<link", StringComparison.Ordinal))) return;
        KeyChanged();
    }

    /// <summary>Reloads the sheet and shows the row named by <see cref="key"/>, in the stored language.</summary>
    public void KeyChanged()
    {
        textField = GetComponent<Text>();
        LoadLocalizationData();
        useFirstLanguage = !Host.Prefs.HasKey(PreferenceKey) || Host.Prefs.GetInt(PreferenceKey) == 1;
        UpdateTextField();
    }

    /// <summary>Sets the key only; the panel changes at the next <see cref="KeyChanged"/> or step.</summary>
    public void UpdateKey(string newKey) => key = newKey;

    public void NextButtonClicked() => StartCoroutine(NextButtonClickedWithDelay());

    /// <summary>One step: the next row at once, then Continue or Exit after <see cref="delayDuration"/>.</summary>
    public IEnumerator NextButtonClickedWithDelay()
    {
        if (keys is { Count: > 0 })
        {
            currentIndex++;
            if (currentIndex >= keys.Count) currentIndex = 0;
            key = keys[currentIndex];
        }
        UpdateTextField();
        Continuebutton?.SetActive(false);
        Exitbutton?.SetActive(false);
        yield return new WaitForSeconds(delayDuration);
        if (NarrationSheet.EndsSequence(key)) Exitbutton?.SetActive(true);
        else Continuebutton?.SetActive(true);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (hoverButton is not null && eventData.PointerCurrentRaycast.GameObject == hoverButton) NextButtonClicked();
    }

    public void usingEnglish()
    {
        Host.Prefs.SetInt(PreferenceKey, 1);
        useFirstLanguage = true;
        lastHost = Host;
        UpdateAllLocalizedTexts(true);
    }

    public void usingSpanish()
    {
        Host.Prefs.SetInt(PreferenceKey, 0);
        useFirstLanguage = false;
        lastHost = Host;
        UpdateAllLocalizedTexts(false);
    }

    /// <summary>Toggles the stored language; every panel then shows the language now stored.</summary>
    public void SpanishButtonClicked()
    {
        var stored = Host.Prefs.GetInt(PreferenceKey, 0);
        var english = stored != 1;
        Host.Prefs.SetInt(PreferenceKey, english ? 1 : 0);
        useFirstLanguage = english;
        lastHost = Host;
        UpdateAllLocalizedTexts(english);
    }

    /// <summary>
    /// Puts every panel of the loaded scenes, shown or hidden, into one language and refreshes it.
    /// The table keeps the sheet's order (English first) so that a panel's flag always means the same
    /// language, whatever loads or switches happened before.
    /// </summary>
    public static void UpdateAllLocalizedTexts(bool useFirstLanguage)
    {
        var host = lastHost;
        if (host is null) return;
        if (keys is not null && localizationData is not null)
        {
            foreach (var k in keys)
                if (localizationData.TryGetValue(k, out var pair)) host.Log.Log(pair[useFirstLanguage ? 0 : 1]);
        }
        foreach (var panel in host.FindObjectsOfType<TextLocalizerUI>(includeInactive: true))
        {
            panel.useFirstLanguage = useFirstLanguage;
            panel.UpdateTextField();
        }
        KovaDialogue.FollowLanguage(host, useFirstLanguage ? LocalizationSystem.English : LocalizationSystem.Spanish);
    }

    /// <summary>The line with its glossary terms restyled for first or later sight.</summary>
    public string HighLightFirstTerms(string localizedText) =>
        GlossaryTermMarkup.HighLightFirstTerms(localizedText, Host.FindObjectOfType<ItemDataController>(), Host.Log);

    private void LoadLocalizationData()
    {
        lastHost = Host;
        var text = Host.Resources.LoadText(NarrationSheet.SheetName);
        if (text is null)
        {
            Host.Log.Error(SheetMissing);
            return;
        }
        // The resource store hands back the same text until the sheet changes; a menu of a hundred
        // labels would otherwise parse the whole sheet a hundred times as it opens.
        if (!ReferenceEquals(text, parsedText) || localizationData is null || keys is null)
        {
            (localizationData, keys) = NarrationSheet.Read(text, Host.Log);
            parsedText = text;
        }
        var position = key is null ? -1 : keys.IndexOf(key);
        if (position >= 0) currentIndex = position;
    }

    private void UpdateTextField()
    {
        if (textField is null)
        {
            Host.Log.Warning(TextFieldMissing);
            return;
        }
        if (keys is null || localizationData is null || currentIndex >= keys.Count)
        {
            // Without a sheet the participant still sees which line was meant rather than a blank panel.
            Host.Log.Warning($"Narration sheet \"{NarrationSheet.SheetName}\" has no rows; showing the key {key}.");
            textField.Value = key ?? string.Empty;
            return;
        }
        if (!localizationData.TryGetValue(keys[currentIndex], out var pair))
        {
            textField.Value = KeyNotFound;
            return;
        }
        var line = useFirstLanguage ? pair[0] : pair[1];
        if (highLightText) line = HighLightFirstTerms(line);
        textField.Value = line;
    }

    /// <summary>Whether the table loaded last has a row for <paramref name="rowKey"/> (written with its quotes).</summary>
    internal static bool HasRow(string rowKey) => localizationData?.ContainsKey(rowKey) == true;

    internal static void ForgetTable()
    {
        localizationData = null;
        keys = null;
        lastHost = null;
        parsedText = null;
    }
}
