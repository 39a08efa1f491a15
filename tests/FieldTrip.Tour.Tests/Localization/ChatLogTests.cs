/*
 * Checks that chatLog shows the pictures of the language stored in the preferences, with or
 * without a LanguageManager in the scene. Log builds a scene that fills each picture field of the
 * component by reflection, and Shown reports which languages have an enabled picture. The tests
 * write the preference, step one frame and compare.
 */
using System.Reflection;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>
/// The language is held in a static of LocalizationSystem, so these tests share a collection,
/// within which xUnit runs tests one after another.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class ChatLogTests
{
    private static readonly FieldInfo[] PictureFields =
        typeof(chatLog).GetFields().Where(f => f.FieldType == typeof(GameObject)).ToArray();

    private static Action<Scene> Log(bool withMechanics) => scene =>
    {
        if (withMechanics) scene.CreateObject("GaMechanics").AddComponent<LanguageManager>();
        var log = scene.CreateObject("ChatLog").AddComponent<chatLog>();
        foreach (var field in PictureFields)
            field.SetValue(log, scene.CreateObject(field.Name, log.Transform).AddComponent<Image>().GameObject);
    };

    /// <summary>
    /// Takes the last two letters of each enabled picture's field name and lists the distinct ones,
    /// so "EN" alone means that each SP picture is off.
    /// </summary>
    private static string Shown(Stage stage)
    {
        var log = stage.Host.FindObjectOfType<chatLog>()!;
        var on = PictureFields.Where(f => ((GameObject)f.GetValue(log)!).GetComponent<Image>()!.Enabled).Select(f => f.Name[^2..]).Distinct();
        return string.Join(",", on);
    }

    [Fact]
    public void The_pictures_follow_the_stored_language_from_the_next_frame()
    {
        using var stage = new Stage(new Dictionary<string, string>(), ("MARKETVILLE", Log(true)));
        stage.Load("MARKETVILLE");
        // Guards the reflection: if fields were renamed or changed type, the checks below could
        // pass on fewer pictures.
        Assert.Equal(42, PictureFields.Length);
        // With no language stored yet, nothing has been switched off.
        Assert.Equal("EN,SP", Shown(stage));

        stage.Host.Prefs.SetString("language", "English");
        stage.Host.Step();
        Assert.Equal("EN", Shown(stage));
        Assert.Equal("English", LocalizationSystem.language);

        stage.Host.Prefs.SetString("language", "Spanish");
        stage.Host.Step();
        Assert.Equal("SP", Shown(stage));
        Assert.Equal("Spanish", stage.Host.FindObjectOfType<LanguageManager>()!.selectedLanguage);
    }

    [Fact]
    public void Without_GaMechanics_it_warns_once_and_still_switches()
    {
        using var stage = new Stage(new Dictionary<string, string>(), ("MARKETVILLE", Log(false)));
        stage.Host.Prefs.SetString("language", "Spanish");
        stage.Load("MARKETVILLE");
        stage.Host.Step();
        Assert.Equal("SP", Shown(stage));
        // Loading and the extra step run several frames, so a warning repeated in each frame would
        // fail here.
        Assert.Single(stage.Log, l => l.StartsWith("Warning") && l.Contains("GaMechanics"));
    }
}
