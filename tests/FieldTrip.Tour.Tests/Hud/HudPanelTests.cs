/*
 * Drives the shipped menu through HudTrip, which loads a scene headless, finds objects by their
 * path below HUD and runs frames after each input. Many tests press, hover or tab to controls and
 * then compare the line from trip.Open with the panels expected to show; others call ButtonToggle
 * or UIManager directly to test the component's own rule. Steps build on the state left by earlier
 * ones in the same test, so their order matters. The class sits in a collection whose tests do not
 * run side by side, because HudTrip resets shared state when it is made and disposed.
 */
using FieldTrip.Engine.Input;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Tour.Tests.Hud;

/// <summary>The shipped head-up menu at Upper Dam: which panels each control opens and closes, icons, corner buttons and Esc.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class HudPanelTests
{
    /// <summary>
    /// Open returns the shown names in this order, so the expected strings below must list theirs
    /// in the same order.
    /// </summary>
    private static readonly string[] Everything =
    [
        "ProgressPanel", "QuestionPanel", "ConvoPanel", "LocationPanel", "SettingsPanel", "KayakPanel", "Bar",
        "Journal", "Gallery", "Glossary", "InfoSign", "MasterButton",
    ];

    private static void OpenEverything(HudTrip trip)
    {
        foreach (var path in Everything) trip.Hud(path).SetActive(true);
    }

    // Each toggle runs with every panel open, so what it leaves open is what it does not close.
    [Theory]
    [InlineData("ToggleProgressPanel", "LocationPanel KayakPanel Bar InfoSign MasterButton")]
    [InlineData("ToggleQuestionPanel", "KayakPanel Bar Journal Gallery Glossary InfoSign")]
    [InlineData("ToggleconvoPanel", "LocationPanel KayakPanel Bar InfoSign MasterButton")]
    [InlineData("ToggleSettingsPanel", "LocationPanel KayakPanel Bar InfoSign MasterButton")]
    [InlineData("ToggleKayakPanel", "QuestionPanel LocationPanel Bar InfoSign MasterButton")]
    [InlineData("ToggleLocationPanel", "ProgressPanel QuestionPanel ConvoPanel SettingsPanel KayakPanel Bar Journal Gallery Glossary InfoSign MasterButton")]
    [InlineData("ToggleforeGround", "ProgressPanel QuestionPanel ConvoPanel LocationPanel SettingsPanel KayakPanel Journal Gallery Glossary InfoSign MasterButton")]
    [InlineData("CLOSEallPANELS", "LocationPanel Bar Journal Gallery Glossary MasterButton")]
    [InlineData("closeSubPanels", "ProgressPanel QuestionPanel ConvoPanel LocationPanel SettingsPanel KayakPanel Bar InfoSign MasterButton")]
    public void Each_operation_closes_exactly_the_panels_it_names(string operation, string leftOpen)
    {
        using var trip = new HudTrip("UPPERDAM");
        OpenEverything(trip);
        // The method is called by name, with no button or event system taking part, so the result
        // is its own work. GetMethod finds public methods only and gives null for a misspelt name,
        // which then fails as a null reference.
        typeof(ButtonToggle).GetMethod(operation)!.Invoke(trip.Component<ButtonToggle>(), null);
        // For ToggleProgressPanel the list lacks ProgressPanel, which was open and flips shut, and
        // also QuestionPanel, ConvoPanel, SettingsPanel and the three books, which it closes
        // alongside.
        Assert.Equal(leftOpen, trip.Open(Everything));
    }

    [Fact]
    public void The_question_button_hides_the_master_button_until_the_quiz_closes_through_its_own_buttons()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        Assert.Equal("Bar MasterButton", trip.Open(Everything));
        trip.Press("Bar/GameButtons/Question");
        Assert.Equal("QuestionPanel Bar", trip.Open(Everything));
        trip.Press("Bar/GameButtons/Question");
        Assert.Equal("Bar", trip.Open(Everything)); // as the toggle is written: the master button stays hidden
        trip.Press("Bar/GameButtons/Question");
        trip.Press("QuestionPanel/Close");           // the panel's own close offers the master button again
        Assert.Equal("Bar MasterButton", trip.Open(Everything));
    }

    [Fact]
    public void The_progress_entry_opens_the_three_books_together_and_back_returns_to_the_hub()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Progress");
        trip.Hover("ProgressPanel/Books");
        var highlights = new[] { "JL", "MG", "GL" }.Select(b => trip.Component<Image>($"ProgressPanel/Books/{b}/Highlight")).ToList();
        Assert.All(highlights, h => Assert.True(h.Enabled));
        trip.Hover("MasterButton");
        Assert.All(highlights, h => Assert.False(h.Enabled, "after leaving"));
        // Click goes through the pointer, unlike Press, so the highlight is tested again: the
        // click's own hover lights it, and opening the books must put it out.
        trip.Click("ProgressPanel/Books");
        Assert.Equal("Journal Gallery Glossary MasterButton", trip.Open(Everything));
        Assert.All(highlights, h => Assert.False(h.Enabled));
        trip.Press("Gallery/Back");
        Assert.Equal("ProgressPanel MasterButton", trip.Open(Everything));
    }

    [Fact]
    public void Game_button_icons_grow_while_hovered_and_the_fake_toggle_gives_its_buttons_back_when_a_panel_closes()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        var question = trip.Component<RectTransform>("Bar/GameButtons/Question/Icon");
        var progress = trip.Component<RectTransform>("Bar/GameButtons/Progress/Icon");
        trip.Hover("Bar/GameButtons/Question");
        trip.Component<ButtonToggle>().questionIconGROW(); // absolute: a second grow changes nothing
        Assert.Equal((80f, 80f), (question.SizeDelta.X, question.SizeDelta.Y));
        trip.Hover("Bar/GameButtons/Progress");
        // 50 is the rest width of the Question icon and the hovered width of the Progress icon,
        // which rests at 30. One pointer move thus shrinks the first and grows the second.
        Assert.Equal((50f, 50f, 50f), (question.SizeDelta.X, progress.SizeDelta.X, progress.SizeDelta.Y));
        trip.Hover("MasterButton");
        Assert.Equal((30f, 30f), (progress.SizeDelta.X, progress.SizeDelta.Y));

        var toggle = trip.Component<ButtonToggle>();
        // After two calls the game buttons are shown, yet Settings does not respond. Question
        // still does, since Press below asserts that its button is interactable, and closing the
        // quiz gives Settings back.
        toggle.ToggleFakeButton();
        toggle.ToggleFakeButton();
        Assert.True(trip.Shown("Bar/GameButtons"));
        Assert.False(trip.Component<Button>("Bar/GameButtons/Settings").IsInteractable());
        trip.Press("Bar/GameButtons/Question");
        trip.Press("QuestionPanel/Close");
        Assert.True(trip.Component<Button>("Bar/GameButtons/Settings").IsInteractable());
    }

    [Fact]
    public void Every_panel_opens_and_closes_from_the_keyboard_alone()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.TabTo("MasterButton");
        // Each round starts with the bar open, because the game buttons must be reachable by Tab.
        // TabTo presses Enter on arrival, which opens the panel.
        foreach (var (button, panel) in new[] { ("Location", "LocationPanel"), ("Settings", "SettingsPanel"), ("Convo", "ConvoPanel"), ("Question", "QuestionPanel") })
        {
            trip.TabTo("Bar/GameButtons/" + button);
            Assert.True(trip.Shown(panel), panel);
            trip.Key(Engine.Input.Key.Escape);
            Assert.False(trip.Shown(panel), panel);
            // Esc can close the bar along with the panel; Enter on the master button then reopens
            // it for the next round and for the Progress step after the loop.
            if (!trip.Shown("Bar")) trip.TabTo("MasterButton");
        }
        trip.TabTo("Bar/GameButtons/Progress");
        trip.TabTo("ProgressPanel/Books");
        Assert.Equal("Journal Gallery Glossary MasterButton", trip.Open(Everything));
        trip.TabTo("Journal/Cover/Open");
        trip.TabTo("Gallery/Pages/Next");
        trip.TabTo("Glossary/Tabs/Work");
        Assert.Equal((1, true), (trip.Component<ScrollSnapRect>("Gallery/Pages/View").CurrentPage, trip.Shown("Glossary/Contents/Work")));
        trip.TabTo("InfoButton");
        Assert.True(trip.Shown("InfoSign"));
        trip.TabTo("InfoSign/OK");
        trip.TabTo("CloseAll");
        Assert.Equal("MasterButton", trip.Open(Everything));
    }

    [Fact]
    public void The_meeting_point_binds_its_own_larger_icon_pair()
    {
        using var trip = new HudTrip("EndMeetingPoint");
        trip.Press("MasterButton");
        var icon = trip.Component<RectTransform>("Bar/GameButtons/Progress/Icon");
        // This scene's icon is 100 wide at rest and 150 when hovered, against 30 and 50 at Upper
        // Dam, so one pair of sizes shared by both scenes would fail here.
        Assert.Equal(100f, icon.SizeDelta.X);
        trip.Hover("Bar/GameButtons/Progress");
        Assert.Equal(150f, icon.SizeDelta.X);
        trip.Hover("MasterButton");
        Assert.Equal(100f, icon.SizeDelta.X);
        Assert.False(trip.Shown("Bar/GameButtons/Question"));
    }

    [Fact]
    public void Corner_icons_grow_once_however_the_pointer_comes_and_goes()
    {
        using var trip = new HudTrip("UPPERDAM");
        var icon = trip.Component<RectTransform>("InfoButton/Icon");
        // Read before any hover, since the later checks are relative to it: rest plus 30 on both
        // axes while hovered, and rest again after leaving. An enter without its matching leave
        // would show as a leftover in the final comparison.
        var rest = icon.SizeDelta;
        trip.Hover("InfoButton");
        Assert.Equal(rest + new System.Numerics.Vector2(30), icon.SizeDelta);
        trip.Hover("MasterButton");
        Assert.Equal(rest, icon.SizeDelta);
        for (var i = 0; i < 3; i++)
        {
            trip.Click("InfoButton"); // enter, click, and the leave below: the icon is back at rest each time
            trip.Hover("MasterButton");
        }
        Assert.Equal(rest, icon.SizeDelta);
        Assert.True(trip.Shown("InfoSign"));
    }

    [Fact]
    public void Esc_closes_the_popup_then_every_panel_and_brings_the_master_button_back()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Question");
        // The sign is shown directly, so the question panel and the bar stay open with it. The
        // first Back closes the sign alone; the second closes the panel and the bar together.
        trip.Hud("InfoSign").SetActive(true);
        trip.Tap(ControllerButton.Back);
        Assert.Equal("QuestionPanel Bar", trip.Open(Everything));
        trip.Tap(ControllerButton.Back);
        Assert.Equal("MasterButton", trip.Open(Everything));
        var leave = trip.Host.FindObjectOfType<FieldTrip.Tour.Kit.DialogManager>()!;
        Assert.False(leave.IsOpen); // the panels took those presses
        trip.Tap(ControllerButton.Back); // nothing open: back asks whether to leave the trip
        Assert.Equal(("MasterButton", true), (trip.Open(Everything), leave.IsOpen));
    }

    [Fact]
    public void The_canvas_group_panel_hides_and_shows_without_changing_its_active_state()
    {
        using var trip = new HudTrip("UPPERDAM");
        var panel = trip.Hud("SettingsPanel");
        var group = panel.AddComponent<CanvasGroup>();
        var manager = panel.AddComponent<UIManager>();
        manager.panelCanvasGroup = group;
        // The panel is inactive at this point and stays so: both tuples end in false for
        // ActiveSelf, while alpha, interactable and raycast blocking move between 0 or false and 1
        // or true.
        manager.HidePanel();
        Assert.Equal((0f, false, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts, panel.ActiveSelf));
        manager.ShowPanel();
        Assert.Equal((1f, true, true, false), (group.Alpha, group.Interactable, group.BlocksRaycasts, panel.ActiveSelf));
        var unset = trip.Hud("ConvoPanel").AddComponent<UIManager>();
        // Two calls on a manager with no group must log one warning between them.
        unset.HidePanel();
        unset.ShowPanel();
        Assert.Single(trip.Log, l => l.Contains("HUD/ConvoPanel (UIManager): panelCanvasGroup is not set; skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unset_panel_is_skipped_with_one_warning_naming_the_field()
    {
        using var trip = new HudTrip("UPPERDAM");
        var toggle = trip.Component<ButtonToggle>();
        toggle.settingsPanel = null;
        // An open ConvoPanel shows that the toggle goes on past the unset field:
        // ToggleProgressPanel closes it even though settingsPanel is missing.
        trip.Hud("ConvoPanel").SetActive(true);
        toggle.ToggleProgressPanel();
        toggle.ToggleProgressPanel();
        toggle.ToggleSettingsPanel(); // the flipped panel itself unset: nothing at all
        Assert.False(trip.Shown("ConvoPanel"));
        Assert.Single(trip.Log, l => l.Contains("settingsPanel is not set", StringComparison.Ordinal) && l.Contains("UPPERDAM/HUD", StringComparison.Ordinal));
    }
}
