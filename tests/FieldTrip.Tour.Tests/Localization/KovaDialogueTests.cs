/*
 * Runs the same dialogue checks against two speaker components that differ in their field names
 * and in when they swap the text. A scene is built with the chosen component, an optional stored
 * language is set, and the test presses on by calling the component's step method and advancing
 * frames. Text and visible buttons are folded into one short string, so a whole state is compared
 * at once.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class KovaDialogueTests
{
    private static readonly string[] English = ["Hi, I'm Kova.", "This is the dam.", "Let's go!"];
    private static readonly string[] Spanish = ["¡Hola! Soy Kova.", "Esta es la presa.", "¡Vamos!"];

    /// <summary>
    /// Returns a scene builder instead of running one, so the stage can call it when the scene
    /// loads. Both buttons start inactive, so any button seen later was switched on by the
    /// component. The Spanish sentences stay the full three even when a test passes a shorter
    /// English list.
    /// </summary>
    private static Action<Scene> Station(bool second, string[] english, bool withBox = true) => scene =>
    {
        if (withBox) scene.CreateObject("DialogueBox");
        var obj = scene.CreateObject("Kova");
        var text = obj.AddComponent<Text>();
        var next = scene.CreateObject("Continue", obj.Transform);
        var close = scene.CreateObject("Close", obj.Transform);
        next.SetActive(false);
        close.SetActive(false);
        if (second)
        {
            var k = obj.AddComponent<kovaUD2>();
            (k.sentencesEN, k.sentencesSP, k.kovaUD2textDisplay, k.kovaUD2continueButton, k.kovaUD2closeButton, k.selectedLanguage) =
                (english, Spanish, text, next, close, "English");
        }
        else
        {
            var k = obj.AddComponent<kovaUD1>();
            (k.sentencesEN, k.sentencesSP, k.kovaUD1textDisplay, k.kovaUD1continueButton, k.kovaUD1closeButton, k.selectedLanguage) =
                (english, Spanish, text, next, close, "English");
        }
    };

    private sealed record Dialogue(Stage Stage, Action Next) : IDisposable
    {
        public string Shown => Stage.Host.Find("Kova")!.GetComponent<Text>()!.Value;
        /// <summary>
        /// Finding an inactive object gives null, so this reads visibility: "C-" means Continue
        /// alone is showing, "-X" Close alone, "--" neither.
        /// </summary>
        public string Buttons => (Stage.Host.Find("Kova/Continue") is null ? "-" : "C") + (Stage.Host.Find("Kova/Close") is null ? "-" : "X");
        public void Dispose() => Stage.Dispose();
    }

    private static Dialogue Open(bool second, string? stored, string[]? english = null, bool withBox = true)
    {
        var stage = new Stage(new Dictionary<string, string>(), ("UPPERDAM", Station(second, english ?? English, withBox)));
        // Stored before the scene loads, because the component picks its language as it starts. A
        // null leaves the preference unset, and the component's own English applies.
        if (stored is not null) stage.Host.Prefs.SetString("language", stored);
        stage.Load("UPPERDAM");
        Action next = second ? stage.Host.FindObjectOfType<kovaUD2>()!.NextSentence : stage.Host.FindObjectOfType<kovaUD1>()!.NextSentence;
        return new Dialogue(stage, next);
    }

    /// <summary>
    /// The two waits add up to 1.4 and then 1.6 seconds, bracketing the delay of one and a half.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_box_is_hidden_at_start_and_shown_a_moment_and_a_half_later(bool second)
    {
        using var d = Open(second, null);
        Assert.Null(d.Stage.Host.Find("DialogueBox"));
        d.Stage.Host.RunFor(1.4);
        Assert.Null(d.Stage.Host.Find("DialogueBox"));
        d.Stage.Host.RunFor(0.2);
        Assert.NotNull(d.Stage.Host.Find("DialogueBox"));
    }

    /// <summary>
    /// The first component blanks the text on a press and fills it on the next frame; the second
    /// changes the text at once. In both, Continue stays hidden until the frame after the first
    /// press, and Close appears with the second press, which leads to the third sentence. An
    /// unknown stored language such as "Klingon" falls back to English.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Hi, I'm Kova.|C-", "|--", "This is the dam.|C-", "|-X", "Let's go!|-X")]
    [InlineData(true, null, "Hi, I'm Kova.|C-", "This is the dam.|--", "This is the dam.|C-", "Let's go!|-X", "Let's go!|-X")]
    [InlineData(false, "Spanish", "¡Hola! Soy Kova.|C-", "|--", "Esta es la presa.|C-", "|-X", "¡Vamos!|-X")]
    [InlineData(true, "Klingon", "Hi, I'm Kova.|C-", "This is the dam.|--", "This is the dam.|C-", "Let's go!|-X", "Let's go!|-X")]
    public void Continue_steps_through_at_most_three_sentences_then_offers_Close(
        bool second, string? stored, string atStart, string afterFirstPress, string nextFrame, string afterSecondPress, string finalFrame)
    {
        using var d = Open(second, stored);
        string State() => d.Shown + "|" + d.Buttons;
        Assert.Equal(atStart, State());
        d.Next();
        Assert.Equal(afterFirstPress, State());
        d.Stage.Host.Step();
        Assert.Equal(nextFrame, State());
        d.Next();
        Assert.Equal(afterSecondPress, State());
        d.Stage.Host.Step();
        Assert.Equal(finalFrame, State());
    }

    /// <summary>
    /// With two sentences the second press has nowhere to go, so the text is kept instead of being
    /// blanked. Close is tied to the third sentence and does not appear here.
    /// </summary>
    [Fact]
    public void Continue_on_the_last_of_two_sentences_only_hides_Continue_until_the_next_frame()
    {
        using var d = Open(false, null, english: ["One.", "Two."]);
        d.Next();
        d.Stage.Host.Step();
        d.Next();
        Assert.Equal("Two.|--", d.Shown + "|" + d.Buttons);
        d.Stage.Host.Step();
        Assert.Equal("Two.|C-", d.Shown + "|" + d.Buttons);
    }

    /// <summary>
    /// Two seconds run past the moment when the box would be shown, so the missing object is met
    /// both at the start and at the delayed step.
    /// </summary>
    [Fact]
    public void Without_a_dialogue_box_the_sentences_still_run_with_a_warning()
    {
        using var d = Open(false, null, withBox: false);
        d.Stage.Host.RunFor(2);
        Assert.Equal("Hi, I'm Kova.", d.Shown);
        Assert.Contains(d.Stage.Log, l => l.StartsWith("Warning") && l.Contains("DialogueBox"));
    }
}
