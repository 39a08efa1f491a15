/*
 * Checks how the language component settles the language when a scene starts, from the scene's own
 * setting, the stored preference and whether the scene is the menu. The stage is given a menu
 * sheet and a scene with the component and two check marks; loading it runs the start-up logic.
 * Results are read from the static localization state, the stored preference and the marks, and
 * that static state is why the class shares a collection with others.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class LanguageManagerTests
{
    private const string MenuSheet = "\"Key\",\"en\",\"sp\"\n\"start\",\"Start the trip\",\"Empezar el viaje\"\n";

    private static readonly Dictionary<string, string> Resources = new() { ["TextScripts(Green)"] = MenuSheet };

    /// <summary>
    /// The marks are created active and are children of the manager's object, so the tests find
    /// them by path while they are active.
    /// </summary>
    private static Action<Scene> WithManager(string? selected) => scene =>
    {
        var root = scene.CreateObject("GaMechanics");
        var manager = root.AddComponent<LanguageManager>();
        manager.selectedLanguage = selected;
        manager.checkEN = scene.CreateObject("CheckEN", root.Transform);
        manager.checkSP = scene.CreateObject("CheckSP", root.Transform);
    };

    private static Stage StageWith(string scene, string? selected, string? stored)
    {
        var stage = new Stage(Resources, (scene, WithManager(selected)));
        // Must come before the load, since the preference is read when the scene starts.
        if (stored is not null) stage.Host.Prefs.SetString("language", stored);
        stage.Load(scene);
        return stage;
    }

    /// <summary>
    /// The menu ends in English and stores it, whatever was set before. Elsewhere a known stored
    /// language wins over the scene's setting, an unknown one such as "French" gives way to it, and
    /// the preference is left untouched. If neither is usable, the language stays null and the
    /// tables are not loaded.
    /// </summary>
    [Theory]
    [InlineData("GameMenu", null, "Spanish", "English", "English")]
    [InlineData("GameMenu", "Spanish", null, "English", "English")]
    [InlineData("UPPERDAM", "English", "Spanish", "Spanish", "Spanish")]
    [InlineData("UPPERDAM", "Spanish", null, "Spanish", null)]
    [InlineData("UPPERDAM", "English", "French", "English", "French")]
    [InlineData("UPPERDAM", null, null, null, null)]
    [InlineData("UPPERDAM", "Klingon", "", null, "")]
    public void Starting_applies_the_stored_choice_and_the_menu_resets_it_to_English(
        string scene, string? selected, string? stored, string? expectedLanguage, string? expectedStored)
    {
        using var stage = StageWith(scene, selected, stored);
        Assert.Equal(expectedLanguage, LocalizationSystem.language);
        // HasKey separates a preference that was never written from one holding an empty string,
        // which the last two rows depend on.
        Assert.Equal(expectedStored, stage.Host.Prefs.HasKey("language") ? stage.Host.Prefs.GetString("language") : null);
        Assert.Equal(expectedLanguage is not null, LocalizationSystem.isInit);
    }

    [Fact]
    public void The_menu_shows_the_English_check_mark_and_the_marks_follow_the_language()
    {
        using var stage = StageWith("GameMenu", "Spanish", "Spanish");
        // Kept in a variable because a lookup by path returns null once the mark is inactive, and
        // its state is checked again after the switch.
        var en = stage.Host.Find("GaMechanics/CheckEN");
        Assert.True(en!.ActiveSelf);
        Assert.Null(stage.Host.Find("GaMechanics/CheckSP"));

        var manager = stage.Host.FindObjectOfType<LanguageManager>()!;
        manager.SetSpanish();
        // The marks follow the language during a frame, so one step is needed before they are
        // checked.
        stage.Host.Step();
        Assert.Equal("Spanish", manager.selectedLanguage);
        Assert.Equal("Spanish", stage.Host.Prefs.GetString("language"));
        Assert.False(en.ActiveSelf);
        Assert.Equal("Empezar el viaje", LocalizationSystem.GetLocalizedValue("start"));
    }

    [Fact]
    public void With_no_language_set_the_check_marks_keep_the_scene_state()
    {
        using var stage = StageWith("UPPERDAM", null, null);
        stage.Host.Step();
        Assert.NotNull(stage.Host.Find("GaMechanics/CheckEN"));
        Assert.NotNull(stage.Host.Find("GaMechanics/CheckSP"));
    }

    /// <summary>
    /// The scene says English and the preference Spanish, so a confirm that applied the scene's
    /// setting would show up in either assertion.
    /// </summary>
    [Fact]
    public void Confirming_reads_and_changes_nothing()
    {
        using var stage = StageWith("UPPERDAM", "English", "Spanish");
        stage.Host.FindObjectOfType<LanguageManager>()!.CONFIRMlanguage();
        Assert.Equal("Spanish", LocalizationSystem.language);
        Assert.Equal("Spanish", stage.Host.Prefs.GetString("language"));
    }
}
