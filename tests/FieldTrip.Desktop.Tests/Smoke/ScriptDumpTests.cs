using System.Text.Json;
using FieldTrip.Desktop.Tests.Gpu;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The script's <c>dump</c> and <c>expect-text</c> on the shipped menu, with and without a window:
/// the dump names the scenes and places each text where a click on it lands, and a text that is
/// not on screen fails the run with the line that asked for it.
/// </summary>
[Collection(SceneView.SharedPointerCollection.Name)]
public class ScriptDumpTests
{
    [Fact]
    public void Headless_dump_and_expect_text_see_the_menu_and_follow_a_click() => MenuRide("--headless");

    [DisplayFact]
    public void The_window_dumps_and_expects_the_same() => MenuRide("--windowed", "1280x720");

    private static void MenuRide(params string[] mode)
    {
        var app = new AppRun();
        var menu = Path.Combine(app.Root, "menu.json");
        var intro = Path.Combine(app.Root, "after", "intro.json");
        var script = Path.Combine(app.Root, "ride.txt");
        File.WriteAllText(script, $"""
            wait 1.5
            expect-text "Start"
            dump {menu}
            click 640 372
            wait 1
            dump {intro}
            expect-text "Start"
            """);

        var (code, _, errors) = app.Run(["play", "--script", script, .. mode]);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains("script line 7: no visible text contains \"Start\" in Intro", errors);
        using var before = JsonDocument.Parse(File.ReadAllText(menu));
        Assert.Equal("GameMenu", before.RootElement.GetProperty("activeScene").GetString());
        Assert.Equal(["GameMenu"], before.RootElement.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
        var start = before.RootElement.GetProperty("texts").EnumerateArray().Single(t => t.GetProperty("text").GetString() == "Start");
        Assert.Equal("GameMenu/Menu", start.GetProperty("canvas").GetString());
        // The clicked pixel is inside the box the dump gives for the button's label.
        float F(string name) => start.GetProperty(name).GetSingle();
        Assert.InRange(640f, F("x"), F("x") + F("width"));
        Assert.InRange(372f, F("y"), F("y") + F("height"));
        using var after = JsonDocument.Parse(File.ReadAllText(intro));
        Assert.Equal("Intro", after.RootElement.GetProperty("activeScene").GetString());
    }
}
