using System.Globalization;
using System.Text.RegularExpressions;
using FieldTrip.Desktop.Tests.Gpu;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The window loop in the built app under Xvfb, where vsync does nothing: held to the frame rate
/// asked for, drawing only what changed, and a new station made ready before it is shown.
/// </summary>
[Collection(SceneView.SharedPointerCollection.Name)]
public partial class FramePacingTests
{
    [DisplayFact]
    public void A_station_left_alone_is_held_to_the_cap_and_draws_almost_nothing()
    {
        var app = new AppRun();

        // Two seconds at 30 fps after the station opened: about 60 frames, where the loop ran at
        // 100-170 a second before it was held. The count is loose; the cap is what is checked.
        var (code, output, errors) = app.Run("bench", "--scene", "UPPERDAM", "--fps", "30", "--settle", "2", "--seconds", "2", "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        var frames = int.Parse(Frames().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var drawn = int.Parse(Drawn().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 30, 66);
        // Nothing moves at a station nobody touches: a frame now and then, not one a slot.
        Assert.True(drawn <= frames / 4, $"{drawn} of {frames} frames drawn at a station left alone:\n{output}");
    }

    [DisplayFact]
    public void A_scene_made_ready_off_screen_paints_nothing_in_its_first_visible_frame()
    {
        var app = new AppRun();
        var script = Path.Combine(app.Root, "step.txt");
        File.WriteAllText(script, "wait 1.5\nclick 640 416\nwait 0.5\nclick 640 620\nwait 1.5\nassert-scene UPPERDAMW1\nquit\n");

        var (code, _, errors) = app.Run("play", "--scene", "UPPERDAM", "--script", script, "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        var log = app.LogText;
        foreach (var scene in new[] { "UPPERDAM", "UPPERDAMW1" })
        {
            var shown = Shown().Matches(log).FirstOrDefault(m => m.Groups["scene"].Value == scene);
            Assert.True(shown is not null, $"{scene} was not reported shown:\n{log}");
            Assert.True(int.Parse(shown.Groups["ahead"].Value, CultureInfo.InvariantCulture) > 0, $"{scene}'s panels were not painted ahead: {shown.Value}");
            Assert.Equal("0", shown.Groups["first"].Value);
            Assert.Equal("0", shown.Groups["meshes"].Value);
        }
    }

    [DisplayFact]
    public void Every_panel_made_ready_while_hidden_opens_without_loading_laying_out_or_painting_a_panel()
    {
        var app = new AppRun();
        var script = Path.Combine(app.Root, "books.txt");
        // The narration closed (after a moment of it: the station's controls and markers are
        // painted ahead from a second after it is shown) and its onward hint put away, a
        // moment left alone, then the menu's bar, the progress panel and the journal, gallery
        // and glossary side by side.
        File.WriteAllText(script, "wait 2.5\nclick 640 416\nwait 0.5\nclick 1150 553\nwait 3\nclick 64 64\nwait 0.5\nclick 180 64\nwait 0.5\n" +
            "click 640 430\nwait 0.5\nclick 230 495\nwait 0.5\nassert-scene UPPERDAM\nquit\n");

        var (code, _, errors) = app.Run("play", "--scene", "UPPERDAM", "--script", script, "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        var opened = Opened().Matches(app.LogText).ToList();
        var bar = opened.Where(m => m.Groups["panel"].Value is "GameButtons" or "ProgressPanel").ToList();
        var books = opened.Where(m => int.Parse(m.Groups["elements"].Value, CultureInfo.InvariantCulture) >= 100).ToList();
        // Closing the narration brings up the station's controls and markers across the river
        // (world-space panels switched off until then) with the menu's banners.
        var narrationClosed = opened.Where(m => m.Groups["panel"].Value.Contains("Interactables", StringComparison.Ordinal)).ToList();
        Assert.True(bar.Count == 2 && books.Count == 1 && narrationClosed.Count == 1,
            $"the narration closing, the menu's bar, the progress panel and the books were not all reported opened:\n{app.LogText}");
        Assert.All(opened, m => Assert.True(m.Groups["pictures"].Value == "0" && m.Groups["texts"].Value == "0", m.Value));
        // Its world-space panels were painted while they were switched off.
        Assert.True(narrationClosed[0].Groups["panels"].Value == "0", narrationClosed[0].Value);
    }

    [GeneratedRegex(@"Panel (?<panel>.+?) first shown \((?<elements>\d+) new elements\): (?<pictures>\d+) pictures loaded, (?<texts>\d+) texts laid out and (?<panels>\d+) world-space panels painted in its first visible frame")]
    private static partial Regex Opened();

    [GeneratedRegex(@": (\d+) frames ")]
    private static partial Regex Frames();

    [GeneratedRegex(@", (\d+) drawn")]
    private static partial Regex Drawn();

    [GeneratedRegex(@"Scene (?<scene>\S+) shown after \d+ frames made ready off screen \(\d+ ms, (?<ahead>\d+) panel paints\); (?<first>\d+) panels painted and (?<meshes>\d+) meshes uploaded in its first visible frame")]
    private static partial Regex Shown();
}
