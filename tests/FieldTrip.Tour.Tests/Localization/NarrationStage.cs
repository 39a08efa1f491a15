/*
 * Builds the small scenes that the localisation tests run on. Create hands a Stage the sheet and
 * two station builders; a station builder adds the glossary first and then two panels on the same
 * key, so tests can see what one panel does to the other. The two extension methods then find a
 * panel in the active scene and sum up its buttons.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>Two stations with narration panels over a small sheet, and the glossary item for "ford".</summary>
internal static class NarrationStage
{
    public const string Ford = "<link=\"ford\"><color=#00FF00>ford</color></link>";

    /// <summary>
    /// Row order matters, because a step goes to the following row: "stone_3E" leads on to
    /// "ridge_1", and "ridge_2E" wraps round to the header.
    /// </summary>
    public const string Sheet =
        "Key;English;Spanish\n" +
        "\"stone_1\";\"We cross the " + Ford + " here.\";\"Cruzamos el " + Ford + " aquí.\"\n" +
        "\"stone_2\";Look at the water.;Mira el agua.\n" +
        "\"stone_3E\";That was Stoneford.;Eso fue Stoneford.\n" +
        "\"ridge_1\";Another " + Ford + " ahead.;Otro " + Ford + " más adelante.\n" +
        "\"ridge_2E\";The end.;El final.";

    /// <summary>
    /// A null sheet leaves the DialogueSheet resource out altogether, which is how the
    /// missing-sheet case is set up.
    /// </summary>
    public static Stage Create(string? sheet = Sheet) =>
        new(sheet is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["DialogueSheet"] = sheet },
            ("STONEFORD", Station("\"stone_1\"")), ("RIDGECUT", Station("\"ridge_1\"")));

    public static Action<Scene> Station(string key) => scene =>
    {
        scene.CreateObject("Glossary").AddComponent<ItemDataController>().Items =
            [new ItemData { LinkID = "ford", Name = "\"ford_title\"" }];
        Panel(scene, "Narration", key);
        Panel(scene, "Second", key);
    };

    public static TextLocalizerUI Panel(Scene scene, string name, string key, bool withText = true)
    {
        var obj = scene.CreateObject(name);
        if (withText) obj.AddComponent<Text>();
        var panel = obj.AddComponent<TextLocalizerUI>();
        panel.key = key;
        panel.Continuebutton = scene.CreateObject(name + "Continue", obj.Transform);
        panel.Exitbutton = scene.CreateObject(name + "Exit", obj.Transform);
        panel.Exitbutton.SetActive(false);
        return panel;
    }

    public static TextLocalizerUI Panel(this Stage stage, string name = "Narration") =>
        stage.Host.Scenes.ActiveScene!.RootObjects.First(o => o.Name == name).GetComponent<TextLocalizerUI>()!;

    /// <summary>
    /// Reads the buttons' own flags, so the answer holds for a hidden panel too: "C-" means
    /// Continue only, "--" neither.
    /// </summary>
    public static string Buttons(this TextLocalizerUI panel) =>
        (panel.Continuebutton!.ActiveSelf ? "C" : "-") + (panel.Exitbutton!.ActiveSelf ? "E" : "-");
}
