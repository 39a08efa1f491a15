/*
 * Checks that the help overlay takes its title, hint and lines from the content's text sheet, in
 * the language that the narration's preference selects: 1 gives English, 0 Spanish.
 */
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Desktop.Tests.Ride;

public sealed class HelpOverlayTests
{
    [Theory]
    [InlineData(1, "Help", "drag with the mouse")]
    [InlineData(0, "Ayuda", "arrastra con el ratón")]
    public void The_help_and_its_hint_speak_the_narrations_language_from_the_sheet(int preference, string title, string lookAround)
    {
        using var host = new GameHost(HostOptions.ForTests(contentRoot: ShippedContentTests.ContentRoot()));
        // Set before the overlay is created, so the language is already settled when it first
        // looks up a text.
        host.Prefs.SetInt(TextLocalizerUI.PreferenceKey, preference);
        using var help = new HelpOverlay(host);

        // The "?" is the fallback text, so getting it back would mean that the sheet had no entry
        // for the key.
        Assert.Equal(title, help.Text(HelpOverlay.TitleKey, "?"));
        Assert.StartsWith("F1 ", help.Text(HelpOverlay.HintKey, "?"));
        Assert.Contains(lookAround, help.Text(HelpOverlay.Lines[0].Key, "?"));
        // Every line comes from the sheet, none from the English written in the code.
        Assert.All(HelpOverlay.Lines, line => Assert.NotEqual("?", help.Text(line.Key, "?")));
        Assert.DoesNotContain(HelpOverlay.Lines, line => help.Text(line.Key, "?").Contains("trigger", StringComparison.OrdinalIgnoreCase));
    }
}
