using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Localization;

/// <summary>What the two parts of Kova's dialogue share.</summary>
internal static class KovaDialogue
{
    public const string DialogueBoxName = "DialogueBox";
    public const float OpeningDelay = 1.5f;

    public static GameObject? FindBox(GameHost host, Component owner)
    {
        var box = host.Find(DialogueBoxName);
        if (box is null) host.Log.Warning($"{owner}: no active object named \"{DialogueBoxName}\"; Kova's sentences are written without a box to show them in.");
        return box;
    }

    /// <summary>The stored menu language when it is one of the two, otherwise the scene's choice.</summary>
    public static string? StoredLanguage(GameHost host, string? sceneChoice)
    {
        var stored = host.Prefs.GetString(LanguageManager.LanguageKey);
        if (stored == LocalizationSystem.English) return LocalizationSystem.English;
        if (stored == LocalizationSystem.Spanish) return LocalizationSystem.Spanish;
        return sceneChoice;
    }

    /// <summary>
    /// Puts Kova's dialogues into <paramref name="language"/> when the participant switches language
    /// on the station's panels: Kova reads the stored language only as it starts, so it would go
    /// on speaking the first language beside narration and menus in the other.
    /// </summary>
    public static void FollowLanguage(GameHost host, string language)
    {
        foreach (var k in host.FindObjectsOfType<kovaUD1>(includeInactive: true)) k.UseLanguage(language);
        foreach (var k in host.FindObjectsOfType<kovaUD2>(includeInactive: true)) k.UseLanguage(language);
    }

    /// <summary>
    /// The index a dialogue switching to <paramref name="language"/> goes on from: the sentence
    /// reached in the language left, so the participant reads on rather than starting again.
    /// </summary>
    public static bool Switch(ref string? selected, string language, string[] english, string[] spanish, ref int indexEN, ref int indexSP)
    {
        if (selected == language || language is not (LocalizationSystem.English or LocalizationSystem.Spanish)) return false;
        var reached = selected == LocalizationSystem.Spanish ? indexSP : indexEN;
        var target = language == LocalizationSystem.English ? english : spanish;
        var index = Math.Clamp(reached, 0, Math.Max(0, target.Length - 1));
        if (language == LocalizationSystem.English) indexEN = index;
        else indexSP = index;
        selected = language;
        return true;
    }

    public static bool Pick(string? language, string[] english, string[] spanish, int indexEN, int indexSP, out string[] sentences, out int index)
    {
        switch (language)
        {
            case LocalizationSystem.English:
                (sentences, index) = (english, indexEN);
                return true;
            case LocalizationSystem.Spanish:
                (sentences, index) = (spanish, indexSP);
                return true;
            default:
                (sentences, index) = ([], 0);
                return false;
        }
    }
}
