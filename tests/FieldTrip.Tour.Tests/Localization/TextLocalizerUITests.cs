/*
 * Covers the station narration panel: which row and language it opens with, how it steps, how
 * glossary terms are coloured, and how a language switch reaches the other panels. Most tests load
 * a two-panel station through NarrationStage and call the panel's methods directly. The narration
 * table, the language and the met terms outlive a single panel, so a new Stage resets them before
 * a test starts. A panel keeps its own place in the sheet, while the language is common to them
 * all.
 */
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class TextLocalizerUITests
{
    /// <summary>
    /// The first-sight form is compared character by character, including the order of its closing
    /// tags.
    /// </summary>
    private const string FirstFord = "<link=\"ford\"><u><color=#F36F24>ford</u></color></link>";
    private const string MetFord = "<link=\"ford\"><i><color=#DEB638>ford</color></i></link>";

    [Theory]
    [InlineData(null, "We cross the " + FirstFord + " here.")]
    [InlineData(1, "We cross the " + FirstFord + " here.")]
    [InlineData(0, "Cruzamos el " + FirstFord + " aquí.")]
    [InlineData(7, "Cruzamos el " + FirstFord + " aquí.")]
    public void A_panel_starts_at_its_key_in_the_stored_language(int? stored, string expected)
    {
        using var stage = NarrationStage.Create();
        // Only 1 and an unset preference open in English; any other number, such as 0 or 7, gives
        // Spanish.
        if (stored is { } value) stage.Host.Prefs.SetInt("LanguagePreference", value);
        stage.Load("STONEFORD");
        Assert.Equal(expected, stage.Panel().ShownText);
        Assert.Equal("C-", stage.Panel().Buttons());
    }

    [Fact]
    public void Without_markup_the_line_is_shown_as_written_and_the_term_stays_unmet()
    {
        using var stage = NarrationStage.Create();
        // Loaded by hand rather than through Stage.Load, which would run both frames: the
        // highlighting has to be turned off between the panels' creation and the frame in which
        // they fill their text.
        stage.Host.Scenes.LoadScene("STONEFORD");
        stage.Host.Step();
        foreach (var panel in stage.Host.FindObjectsOfType<TextLocalizerUI>()) panel.highLightText = false;
        stage.Host.Step();
        Assert.Equal("We cross the " + NarrationStage.Ford + " here.", stage.Panel().ShownText);
        Assert.Empty(stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());
    }

    [Theory]
    [InlineData("\"stone_2\"", true, "Look at the water.")]
    // Its glossary term would count as met before the line is seen: left to the panel's start.
    [InlineData("\"stone_1\"", true, "placeholder")]
    [InlineData("\"stone_1\"", false, "We cross the " + NarrationStage.Ford + " here.")]
    [InlineData("\"no_such_row\"", true, "placeholder")]
    public void A_hidden_panel_made_ready_shows_its_row_ahead_and_leaves_its_terms_unmet(string key, bool highlight, string expected)
    {
        using var stage = NarrationStage.Create();
        stage.Load("STONEFORD");
        // Hidden before a frame can run, so the panel has not started and its text can only come
        // from PrepareWhileHidden.
        var hidden = NarrationStage.Panel(stage.Host.Scenes.ActiveScene!, "Hidden", key);
        hidden.GameObject.SetActive(false);
        hidden.highLightText = highlight;
        hidden.GetComponent<FieldTrip.Engine.UI.Text>()!.Value = "placeholder";
        // Copied to a list so that the later comparison is with the terms as they stood before the
        // call. The station's own panels have already met "ford", yet a highlighted row containing
        // it is still left alone.
        var met = stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms().ToList();

        hidden.PrepareWhileHidden();

        Assert.Equal(expected, hidden.GetComponent<FieldTrip.Engine.UI.Text>()!.Value);
        Assert.Equal(met, stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());
    }

    [Theory]
    [InlineData("\"stone_1\"", "Look at the water.", "C-")]
    [InlineData("\"stone_2\"", "That was Stoneford.", "-E")]
    [InlineData("\"ridge_2E\"", "English", "C-")]
    public void A_step_shows_the_next_row_at_once_and_one_button_after_the_delay(string from, string expected, string buttons)
    {
        using var stage = NarrationStage.Create();
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        panel.key = from;
        // Reloads from the new key without waiting for a frame, which gives the step its starting
        // row.
        panel.KeyChanged();
        panel.NextButtonClicked();
        // From "ridge_2E" the step wraps to the first row, the header, whose English column reads
        // "English". Its key does not end a sequence, so Continue follows.
        Assert.Equal(expected, panel.ShownText);
        Assert.Equal("--", panel.Buttons());
        // The two waits straddle the two-second delay: at 1.9 seconds both buttons are still
        // hidden, at 2.1 one is up.
        stage.Host.RunFor(1.9);
        Assert.Equal("--", panel.Buttons());
        stage.Host.RunFor(0.2);
        Assert.Equal(buttons, panel.Buttons());
    }

    [Fact]
    public void A_new_key_shows_only_at_the_next_reload_and_an_unknown_key_keeps_the_place()
    {
        using var stage = NarrationStage.Create();
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        var before = panel.ShownText;
        panel.UpdateKey("\"stone_2\"");
        Assert.Equal(before, panel.ShownText);
        panel.KeyChanged();
        Assert.Equal("Look at the water.", panel.ShownText);
        // Without its quotes this is not a key of the sheet, so the reload leaves the panel on
        // "stone_2".
        panel.UpdateKey("stone_2");
        panel.KeyChanged();
        Assert.Equal("Look at the water.", panel.ShownText);
    }

    [Fact]
    public void A_term_is_orange_on_first_sight_and_gold_in_the_next_station()
    {
        using var stage = NarrationStage.Create();
        stage.Load("STONEFORD");
        Assert.Equal("We cross the " + FirstFord + " here.", stage.Panel().ShownText);
        // Both panels show the same row, but the first one starts earlier and its display already
        // counts as the meeting.
        Assert.Equal("We cross the " + MetFord + " here.", stage.Panel("Second").ShownText);
        // Met terms survive the scene change, so the new station's first panel shows the gold form
        // at once.
        stage.Load("RIDGECUT");
        Assert.Equal("Another " + MetFord + " ahead.", stage.Panel().ShownText);
    }

    // E = usingEnglish, S = usingSpanish, T = SpanishButtonClicked, all pressed on the first panel.
    [Theory]
    [InlineData(null, "ESE", "1en 0sp 1en")]
    [InlineData(null, "SES", "0sp 1en 0sp")]
    [InlineData(1, "TT", "0sp 1en")]
    [InlineData(null, "TT", "1en 0sp")]
    [InlineData(0, "TST", "1en 0sp 1en")]
    public void Every_panel_shows_the_language_asked_for_after_each_switch(int? stored, string presses, string expected)
    {
        // A toggle with nothing stored acts as if 0 were stored: it ends at 1 and English,
        // although the panel opened in English already. That is why TT gives "1en 0sp" there but
        // "0sp 1en" from a stored 1.
        using var stage = NarrationStage.Create();
        if (stored is { } value) stage.Host.Prefs.SetInt("LanguagePreference", value);
        stage.Load("STONEFORD");
        var pressed = stage.Panel();
        var other = stage.Panel("Second");
        // Moves the second panel on to "stone_2", so a switch has to translate its own row rather
        // than copy the pressed panel's.
        other.NextButtonClicked();
        other.GameObject.SetActive(false); // hidden panels are refreshed by a switch too

        var seen = new List<string>();
        foreach (var press in presses)
        {
            if (press == 'E') pressed.usingEnglish();
            else if (press == 'S') pressed.usingSpanish();
            else pressed.SpanishButtonClicked();
            // "cross" occurs in the English text of "stone_1" only, so it tells the two languages
            // apart.
            var language = pressed.ShownText!.Contains("cross") ? "en" : "sp";
            Assert.Equal(language == "en" ? "Look at the water." : "Mira el agua.", other.ShownText);
            seen.Add(stage.Host.Prefs.GetInt("LanguagePreference") + language);
        }
        Assert.Equal(expected, string.Join(" ", seen));

        // A panel created after the switches must open in the language they ended on.
        var late = NarrationStage.Panel(stage.Host.Scenes.ActiveScene!, "Late", "\"stone_3E\"");
        stage.Host.Step();
        Assert.Equal(expected.EndsWith("en") ? "That was Stoneford." : "Eso fue Stoneford.", late.ShownText);
    }

    [Fact]
    public void A_missing_sheet_logs_and_shows_the_key_and_the_narration_goes_on()
    {
        using var stage = NarrationStage.Create(sheet: null);
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        Assert.Contains(stage.Log, l => l == "Error: " + TextLocalizerUI.SheetMissing);
        Assert.Contains(stage.Log, l => l.Contains("DialogueSheet"));
        // With no row to show, the panel falls back to its key, quotes included.
        Assert.Equal("\"stone_1\"", panel.ShownText);
        panel.NextButtonClicked();
        stage.Host.RunFor(2.1);
        // The step finds no next row, yet Continue still returns after the delay, so the visitor
        // is not stranded.
        Assert.Equal("C-", panel.Buttons());
    }

    [Fact]
    public void A_panel_without_a_text_field_warns_and_still_switches_the_others()
    {
        using var stage = NarrationStage.Create();
        stage.Load("STONEFORD");
        var switches = NarrationStage.Panel(stage.Host.Scenes.ActiveScene!, "Switches", "\"stone_1\"", withText: false);
        stage.Host.Step();
        Assert.Contains(stage.Log, l => l == "Warning: " + TextLocalizerUI.TextFieldMissing);
        // The panel has no text of its own to change, but its language button must still reach the
        // others.
        switches.usingSpanish();
        Assert.StartsWith("Cruzamos", stage.Panel().ShownText);
    }
}
