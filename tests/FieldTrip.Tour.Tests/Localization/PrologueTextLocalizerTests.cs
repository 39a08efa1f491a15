/*
 * Checks the prologue's own text panel, which differs from the station panels: it opens in English
 * whatever is stored, steps without a delay and leaves Continue alone. Open builds a stage with a
 * prologue and a station scene, stores a language if one is given, and loads the prologue. The
 * tests then press the panel's methods directly and read its text, its buttons and the stored
 * preference.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class PrologueTextLocalizerTests
{
    /// <summary>
    /// Starts on "stone_2" so that a single step reaches "stone_3E", the row that closes a
    /// sequence.
    /// </summary>
    private static void Prologue(Scene scene)
    {
        var obj = scene.CreateObject("Prologue");
        obj.AddComponent<Text>();
        var panel = obj.AddComponent<PrologueTextLocalizer>();
        panel.key = "\"stone_2\"";
        panel.Continuebutton = scene.CreateObject("Continue", obj.Transform);
        panel.Exitbutton = scene.CreateObject("Exit", obj.Transform);
        panel.Exitbutton.SetActive(false);
    }

    /// <summary>
    /// The preference has to be stored before the load, since the panel deals with it on starting.
    /// The caller owns the returned stage and must dispose it.
    /// </summary>
    private static (Stage, PrologueTextLocalizer) Open(int? stored)
    {
        var stage = new Stage(new Dictionary<string, string> { ["DialogueSheet"] = NarrationStage.Sheet },
            ("PROLOGUE", Prologue), ("STONEFORD", NarrationStage.Station("\"stone_1\"")));
        if (stored is { } value) stage.Host.Prefs.SetInt("LanguagePreference", value);
        stage.Load("PROLOGUE");
        return (stage, stage.Host.FindObjectOfType<PrologueTextLocalizer>()!);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void The_prologue_opens_in_English_and_leaves_English_stored_for_later_panels(int? stored)
    {
        var (stage, prologue) = Open(stored);
        using var _ = stage;
        Assert.Equal("Look at the water.", prologue.ShownText);
        Assert.Equal(1, stage.Host.Prefs.GetInt("LanguagePreference"));
        // An ordinary station panel would show Spanish for a stored 0, so English here proves that
        // the prologue replaced the value.
        stage.Load("STONEFORD");
        Assert.StartsWith("We cross", stage.Panel().ShownText);
    }

    [Fact]
    public void A_step_is_immediate_shows_Exit_at_a_sequence_end_and_hides_nothing()
    {
        var (stage, prologue) = Open(null);
        using var _ = stage;
        prologue.Continuebutton!.SetActive(true);
        prologue.NextButtonClicked();
        Assert.Equal("That was Stoneford.", prologue.ShownText);
        Assert.True(prologue.Exitbutton!.ActiveSelf);
        Assert.True(prologue.Continuebutton.ActiveSelf);
        // Stepping past a sequence end is allowed and carries on into "ridge_1"; the glossary term
        // keeps its authored markup here.
        prologue.NextButtonClicked();
        Assert.Equal("Another " + NarrationStage.Ford + " ahead.", prologue.ShownText);
    }

    [Fact]
    public void English_does_nothing_and_the_toggle_twice_returns_to_English_and_1()
    {
        var (stage, prologue) = Open(null);
        using var _ = stage;
        prologue.EnglishButtonClicked();
        Assert.Equal("Look at the water.", prologue.ShownText);
        // The toggle goes from 1 to 0 and back, storing the new value and changing the text in the
        // same call.
        prologue.SpanishButtonClicked();
        Assert.Equal("Mira el agua.", prologue.ShownText);
        Assert.Equal(0, stage.Host.Prefs.GetInt("LanguagePreference"));
        Assert.Contains(stage.Log, l => l == "Log: 1");
        prologue.SpanishButtonClicked();
        Assert.Equal("Look at the water.", prologue.ShownText);
        Assert.Equal(1, stage.Host.Prefs.GetInt("LanguagePreference"));
    }
}
