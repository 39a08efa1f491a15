using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The first part of Kova's dialogue at the first station: up to three sentences per language, in
/// the menu language, with Continue between them and Close on the last.
/// </summary>
public sealed class kovaUD1 : Component
{
    private int indexEN;
    private int indexSP;

    public GameObject? DialogueBox;

    public string[] sentencesEN = [];

    public string[] sentencesSP = [];

    public Text? kovaUD1textDisplay;

    public GameObject? kovaUD1continueButton;

    public GameObject? kovaUD1closeButton;

    public string? selectedLanguage;

    protected override void Start()
    {
        DialogueBox = KovaDialogue.FindBox(Host, this);
        DialogueBox?.SetActive(false);
        selectedLanguage = KovaDialogue.StoredLanguage(Host, selectedLanguage);
        Invoke(nameof(DialogueStart), KovaDialogue.OpeningDelay);
    }

    protected override void Update()
    {
        if (!KovaDialogue.Pick(selectedLanguage, sentencesEN, sentencesSP, indexEN, indexSP, out var sentences, out var index)) return;
        StartCoroutine(Type(sentences));
        if (kovaUD1textDisplay is not null && index < sentences.Length && kovaUD1textDisplay.Value == sentences[index] && index < 2)
            kovaUD1continueButton?.SetActive(true);
    }

    public void DialogueStart() => DialogueBox?.SetActive(true);

    /// <summary>Goes on in <paramref name="language"/> from the sentence reached; the next frame writes it.</summary>
    public void UseLanguage(string language)
    {
        if (!KovaDialogue.Switch(ref selectedLanguage, language, sentencesEN, sentencesSP, ref indexEN, ref indexSP)) return;
        if (kovaUD1textDisplay is not null) kovaUD1textDisplay.Value = string.Empty;
    }

    public void NextSentence()
    {
        kovaUD1continueButton?.SetActive(false);
        if (!KovaDialogue.Pick(selectedLanguage, sentencesEN, sentencesSP, indexEN, indexSP, out var sentences, out var index)) return;
        if (index < sentences.Length - 1)
        {
            index++;
            if (selectedLanguage == LocalizationSystem.English) indexEN = index;
            else indexSP = index;
            if (kovaUD1textDisplay is not null) kovaUD1textDisplay.Value = string.Empty;
        }
        if (index == 2)
        {
            kovaUD1closeButton?.SetActive(true);
            kovaUD1continueButton?.SetActive(false);
        }
    }

    /// <summary>Writes the current sentence of <paramref name="language"/> in one go.</summary>
    public IEnumerator Type(string[] language)
    {
        var index = selectedLanguage == LocalizationSystem.Spanish ? indexSP : indexEN;
        if (kovaUD1textDisplay is not null && index < language.Length) kovaUD1textDisplay.Value = language[index];
        yield return null;
    }
}
