/*
 * Plays the shipped menu through HudTrip and checks what QuizManager, GameOptions and
 * MenuIdleChecker make of it. Panels are mostly opened in the player's order, the master button
 * first and then a button of the bar, and read back with Open, which joins those of the given
 * paths that are open. The help setting travels between hosts as a preference, so a test that
 * needs help on writes it beforehand or shares a folder with an earlier host. Waiting is done in
 * the host's simulated time, with RunFor. The shared xUnit collection keeps the class from running
 * in parallel with the others in it.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Hud;

/// <summary>A station's quiz, the help setting and its banners, the idle warning and the clock, on the shipped menu.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class QuizAndHelpTests
{
    /// <summary>
    /// Names the answers that can still be picked: "ABC" before any is tried, "B" once A and C have
    /// failed, and an empty string after the right one, when all three are locked.
    /// </summary>
    private static string Answers(HudTrip trip) =>
        string.Concat("ABC".Where(a => trip.Component<Button>($"QuestionPanel/Quiz/Question/Answer{a}").Interactable));

    [Fact]
    public void Wrong_answers_lock_one_by_one_and_only_the_right_one_opens_next()
    {
        // Stoneford's right answer is B.
        using var trip = new HudTrip("STONEFORD");
        var quiz = trip.Component<QuizManager>("QuestionPanel/Quiz");
        var wrongs = 0;
        // Counts the event and not the presses, so the right answer at the end must leave the
        // count at 2.
        quiz.OnWrongAnswer.AddListener(() => wrongs++);
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Question");
        var next = trip.Component<Button>("QuestionPanel/Quiz/Correct/Next");
        var back = trip.Component<Button>("QuestionPanel/Quiz/Wrong/Back");
        // Next and Back sit in panels that are not open yet, but Interactable can be read all the
        // same. Just one of the two is usable at a time: Back until the right answer is given,
        // Next after it.
        Assert.Equal(("ABC", false, true), (Answers(trip), next.Interactable, back.Interactable));
        Assert.StartsWith("What is a ford", trip.Component<Text>("QuestionPanel/Quiz/Question/Text").Value);

        trip.Press("QuestionPanel/Quiz/Question/AnswerA");
        Assert.Equal("QuestionPanel/Quiz/Wrong", trip.Open("QuestionPanel/Quiz/Question", "QuestionPanel/Quiz/Wrong", "QuestionPanel/Quiz/Correct"));
        Assert.Equal(QuizManager.AnswerColour, trip.Component<Image>("QuestionPanel/Quiz/Question/AnswerA").Color);
        trip.Press("QuestionPanel/Quiz/Wrong/Back"); // the question again
        trip.Press("QuestionPanel/Quiz/Question/AnswerC");
        Assert.Equal(("B", false, true, 2), (Answers(trip), next.Interactable, back.Interactable, wrongs));
        trip.Press("QuestionPanel/Quiz/Wrong/Back");
        trip.Press("QuestionPanel/Quiz/Question/AnswerB");
        // The right answer locks itself as well, and Back with it, which leaves Next as the way
        // on.
        Assert.Equal(("", true, false, 2), (Answers(trip), next.Interactable, back.Interactable, wrongs));
        Assert.Equal("QuestionPanel/Quiz/Correct", trip.Open("QuestionPanel/Quiz/Question", "QuestionPanel/Quiz/Wrong", "QuestionPanel/Quiz/Correct"));
        trip.Press("QuestionPanel/Quiz/Correct/Next"); // on with the station, the menu at hand
        Assert.Equal("MasterButton Bar", trip.Open("QuestionPanel", "MasterButton", "Bar"));
    }

    [Fact]
    public void Help_starts_off_the_menu_switches_it_on_for_later_runs_and_the_off_button_holds_across_runs()
    {
        // A new folder for each run of the test, so that no preference left by an earlier run can
        // count as help switched on.
        var dir = Path.Combine(Path.GetTempPath(), "fieldtrip-help-tests", Guid.NewGuid().ToString("N"));
        var paths = HostPaths.Under(dir);
        try
        {
            // Hosts made one after another, each disposed before the next begins, stand for
            // separate runs of the application. They share only what is kept under these paths.
            using (var first = new HudTrip("UPPERDAM", paths: paths))
            {
                // With no preference stored, help is off and the unlit bulb shows, but the
                // Click2Look hint is up.
                Assert.Equal((false, false, true, true), Help(first));
                // Reaching the menu scene is what stores the 1 that the second run then starts
                // from.
                first.Host.Scenes.LoadScene("GameMenu");
                first.Host.RunFrames(2);
                Assert.Equal(1, first.Host.Prefs.GetInt(GameOptions.PreferenceKey));
            }
            using (var second = new HudTrip("UPPERDAM", paths: paths))
            {
                Assert.Equal((true, true, false, false), Help(second));
                Assert.Equal(GameOptions.Chosen, second.Component<Image>("SettingsPanel/On").Color);
                second.Press("MasterButton");
                second.Press("Bar/GameButtons/Settings");
                second.Press("SettingsPanel/Off");
                Assert.Equal((false, false, true, false), Help(second)); // the hint does not come back
                Assert.Equal((GameOptions.Chosen, Color.White), (second.Component<Image>("SettingsPanel/Off").Color, second.Component<Image>("SettingsPanel/On").Color));
            }
            // Disposed at the end of the try block, so before the finally deletes the folder this
            // host uses. It loads another station, which shows that the choice is not tied to the
            // one where it was made.
            using var third = new HudTrip("STONEFORD", paths: paths);
            Assert.Equal((false, false, true), (Help(third).Canvas, Help(third).BulbOn, Help(third).BulbOff));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Reads each object's own switch with ActiveSelf, so the bulbs can be checked while the
    /// settings panel that holds them is closed.
    /// </summary>
    private static (bool Canvas, bool BulbOn, bool BulbOff, bool Hint) Help(HudTrip trip) =>
        (trip.Hud("Help").ActiveSelf, trip.Hud("SettingsPanel/BulbOn").ActiveSelf, trip.Hud("SettingsPanel/BulbOff").ActiveSelf, trip.Hud("Click2Look").ActiveSelf);

    [Fact]
    public void Closing_the_narration_raises_the_banners_and_a_click_or_the_trigger_dismisses_all_but_the_onward_one()
    {
        // Help is off unless this preference says otherwise, and the banners under Help could not
        // show without it.
        using var trip = new HudTrip("UPPERDAM", before: h => h.Prefs.SetInt(GameOptions.PreferenceKey, 1));
        trip.Host.Scenes.ActiveScene!.FindByPath("Tour/Narration/Close")!.GetComponent<Button>()!.Press();
        trip.Host.RunFrames(1);
        Assert.Equal("Help/LookAround Help/Onward", trip.Open("Help/LookAround", "Help/Onward", "Help/Journal"));
        trip.Tap(ControllerButton.PrimaryIndexTrigger);
        Assert.Equal("Help/Onward", trip.Open("Help/LookAround", "Help/Onward"));
        // The journal banner comes from opening the progress panel, not from closing the
        // narration, so the menu has to be worked first.
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Progress");
        Assert.True(trip.Shown("Help/Journal"));
        // A pointer click this time, where the look-around banner went by the trigger. The onward
        // banner outlasts both and goes by its own button.
        trip.Click("CloseAll");
        Assert.Equal("Help/Onward", trip.Open("Help/Journal", "Help/Onward"));
        trip.Press("Help/Onward/GotIt");
        Assert.False(trip.Shown("Help/Onward"));
    }

    [Fact]
    public void A_panel_left_open_raises_the_idle_warning_once_after_its_time_and_ok_hides_it()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Settings");
        trip.Host.RunFor(20);
        trip.Press("SettingsPanel/Close");   // closed at 20 s: its time starts again
        trip.Press("Bar/GameButtons/Settings");
        // Counted from the first opening this would be 109.5 s and the warning would be up.
        // Counted from the second it is 89.5 s, just short of the limit, which the next second
        // passes.
        trip.Host.RunFor(89.5);
        Assert.False(trip.Shown("IdleWarning"));
        trip.Host.RunFor(1);
        Assert.True(trip.Shown("IdleWarning"));
        trip.Press("IdleWarning/OK");
        // The settings panel stays open for 200 s more, over twice the limit, and must not bring
        // the warning back: one opening warns once.
        trip.Host.RunFor(200);
        Assert.False(trip.Shown("IdleWarning"));
        // The progress panel comes first in the list, so with both open only it is timed.
        trip.Press("Bar/GameButtons/Progress");
        // Switched on directly and not through the bar, so that it is open together with the
        // progress panel.
        trip.Hud("SettingsPanel").SetActive(true);
        trip.Host.RunFor(90.5);
        Assert.True(trip.Shown("IdleWarning"));
        Assert.Equal("ProgressPanel", trip.Component<MenuIdleChecker>().inactiveObject?.Name);
    }

    [Fact]
    public void Without_its_warning_panel_the_idle_check_warns_once_in_the_log_and_the_menu_goes_on()
    {
        using var trip = new HudTrip("UPPERDAM");
        // Taken away before any panel has been open long enough, so the checker finds it null when
        // it first wants to show it.
        trip.Component<MenuIdleChecker>().inactivityWarning = null;
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Settings");
        trip.Host.RunFor(91);
        trip.Press("SettingsPanel/Close");
        trip.Press("Bar/GameButtons/Progress");
        // The second panel passes its limit too, and the log must still hold one message, not one
        // for each panel.
        trip.Host.RunFor(91);
        Assert.True(trip.Shown("ProgressPanel"));
        Assert.Single(trip.Log, l => l.Contains("HUD (MenuIdleChecker): inactivityWarning is not set; skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_watched_panel_listed_twice_or_left_empty_is_skipped_with_a_warning_and_an_empty_list_never_warns()
    {
        using var trip = new HudTrip("UPPERDAM");
        var checker = trip.Hud("").AddComponent<MenuIdleChecker>();
        var warning = trip.Hud("IdleWarning");
        checker.inactivityWarning = warning;
        checker.inactiveMenuTimes =
        [
            new() { menuPanel = trip.Hud("KayakPanel"), waitTime = 5 },
            new() { menuPanel = null, waitTime = 1 },
            new() { menuPanel = trip.Hud("KayakPanel"), waitTime = 1 },
        ];
        var idle = trip.Hud("").AddComponent<MenuIdleChecker>(); // nothing watched
        idle.inactivityWarning = warning;
        // The menu's own checker is switched off, so that only the two added here could raise the
        // warning panel they share.
        trip.Component<MenuIdleChecker>().Enabled = false;
        // Both new checkers are set up before this frame, their first, by the end of which the
        // faulty entries have been reported.
        trip.Host.RunFrames(1);
        Assert.Contains(trip.Log, l => l.Contains("inactiveMenuTimes[1].menuPanel is not set", StringComparison.Ordinal));
        Assert.Contains(trip.Log, l => l.Contains("inactiveMenuTimes[2] watches UPPERDAM/HUD/KayakPanel a second time", StringComparison.Ordinal));
        trip.Hud("KayakPanel").SetActive(true);
        trip.Host.RunFor(4.9);
        Assert.False(warning.ActiveSelf); // the duplicate's 1 s does not count
        // 4.9 + 0.2 = 5.1 s, past the 5 s of the first entry, which is the one that holds for a
        // panel listed twice.
        trip.Host.RunFor(0.2);
        Assert.True(warning.ActiveSelf);
    }

    /// <summary>
    /// The time run before and the time run after add up, and fractions are cut: 75.5 s reads 1 min
    /// 15 s. Minutes start again at 60, so 3600.2 s reads as zero. The frames run at the start add
    /// a little time, for which the chosen values leave room.
    /// </summary>
    [Theory]
    [InlineData(0, 75.5, "01min 15sec")]
    [InlineData(0, 59, "00min 59sec")]
    [InlineData(0, 3600.2, "00min 00sec")]
    [InlineData(10, 0, "00min 10sec")]
    public void The_clock_counts_from_the_start_of_the_application(double before, double after, string shown)
    {
        using var trip = new HudTrip("UPPERDAM", before: h => h.RunFor(before));
        var clock = trip.Component<Text>("SettingsPanel/Clock");
        trip.Hud("SettingsPanel").SetActive(true);
        trip.Host.RunFrames(1);
        trip.Host.RunFor(after);
        Assert.Equal(shown, clock.Value);
        // Shut for a minute and opened again, it still counts from the start of the application.
        trip.Hud("SettingsPanel").SetActive(false);
        trip.Host.RunFor(60);
        trip.Hud("SettingsPanel").SetActive(true);
        trip.Host.RunFrames(1);
        // The first two characters are the minutes. In the first case about 135.5 s have passed,
        // and 135.5 / 60 = 2.26 is cut to 2; a clock that stood still while shut would say 1.
        Assert.Equal((int)((trip.Host.Time.GameTime / 60) % 60), int.Parse(clock.Value[..2], System.Globalization.CultureInfo.InvariantCulture));
    }
}
