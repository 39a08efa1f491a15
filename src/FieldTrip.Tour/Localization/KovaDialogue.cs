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
