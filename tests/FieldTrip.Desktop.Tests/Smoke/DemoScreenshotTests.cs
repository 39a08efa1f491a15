/*
 * Starts the built app as a separate process and judges it by what it leaves behind: exit code,
 * error text, log and a screenshot. Two tests have the app save a picture and pass it to Problems,
 * which counts pixels near known colours in set regions and returns a sentence for each thing
 * missing. The tests match those sentences word for word, so rewording one means changing both
 * places. The last test runs without a display and reads no picture.
 */
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Gpu;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>The app started as people start it, its screenshot read region by region.</summary>
public class DemoScreenshotTests
{
    /// <summary>
    /// An empty list means everything expected was found. Pass false for clicked when the run never
    /// presses the button, or its missing pressed colour is reported as a problem.
    /// </summary>
    private static List<string> Problems(string png, bool clicked = true)
    {
        var problems = new List<string>();
        var image = Raylib.LoadImage(png);
        if (!Raylib.IsImageValid(image)) return ["the screenshot cannot be read"];
        try
        {
            // Counts matching pixels from (x0, y0) up to but not including (x1, y1); y grows
            // downwards, so h / 2 to h is the lower half.
            int Count(Color colour, int x0, int y0, int x1, int y1, int tolerance = 30)
            {
                var n = 0;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                        if (PixelAssert.Near(Raylib.GetImageColor(image, x, y), colour, tolerance)) n++;
                return n;
            }
            int w = image.Width, h = image.Height;
            // An 8 x 8 square around the centre, 64 pixels, of which 40 must match; at 1280x720 it
            // spans x 636 to 643 and y 356 to 363.
            if (Count(TestPanorama.AheadMark, w / 2 - 4, h / 2 - 4, w / 2 + 4, h / 2 + 4) < 40)
                problems.Add("the panorama's ahead mark is not where the camera looks");
            // The panel sits below and left of the middle; styled words and the ray are drawn there.
            if (Count(DemoView.Orange, 0, h / 2, w / 2, h) < 30) problems.Add("no orange word on the panel");
            if (Count(DemoView.Gold, 0, h / 2, w / 2, h) < 30) problems.Add("no gold word on the panel");
            if (Count(DemoView.RayColour, 0, h / 2, w, h) < 200) problems.Add("no controller ray");
            if (clicked && Count(DemoView.PressedColour, 0, h / 2, w / 2, h, tolerance: 20) < 1000) problems.Add("the button does not show it was pressed");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return problems;
    }

    [DisplayFact]
    public void A_scripted_click_presses_the_button_and_the_shot_shows_it_with_the_panorama_styled_words_and_ray()
    {
        var app = new AppRun();
        var png = Path.Combine(app.Root, "shots", "demo.png");
        // The scene is asserted after the shot, so the picture exists even when that step fails
        // the run.
        var script = Path.Combine(app.Root, "click.txt");
        // (303, 557) is the Continue button at 1280x720 with the camera looking ahead.
        File.WriteAllText(script, $"wait 0.5\nclick 303 557\nwait 0.3\nscreenshot {png}\nassert-scene demo\n");

        var (code, _, errors) = app.Run("play", "--script", script, "--windowed", "1280x720", "--size", "2048");

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Empty(Problems(png));
    }

    [DisplayFact]
    public void An_unreadable_panorama_shows_a_grey_placeholder_that_fails_the_check_and_is_logged_by_name()
    {
        var app = new AppRun();
        var png = Path.Combine(app.Root, "placeholder.png");
        // A file that is not there is refused on the command line; one that is not a picture gets this far.
        var broken = Path.Combine(app.Root, "no-such-river.jpg");
        File.WriteAllText(broken, "not a picture");

        var (code, _, errors) = app.Run("screenshot", "--out", png, "--after", "0.5", "--windowed", "1280x720", "--panorama", broken);

        Assert.True(code == 0, $"exit {code}: {errors}");
        var problems = Problems(png, clicked: false);
        // The missing mark shows the panorama was not drawn, while the orange word shows the rest
        // of the scene still was.
        Assert.Contains("the panorama's ahead mark is not where the camera looks", problems);
        Assert.DoesNotContain("no orange word on the panel", problems);
        Assert.Contains("no-such-river.jpg", app.LogText);
    }

    [Fact]
    public void Without_a_display_the_app_says_how_to_run_it_and_exits_with_the_no_display_code()
    {
        var app = new AppRun();
        var info = new System.Diagnostics.ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true };
        // env removes both display variables from the inherited environment, so the result is the
        // same on a desktop and under a virtual screen.
        foreach (var a in new[] { "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY", "dotnet", Path.Combine(AppContext.BaseDirectory, "fieldtrip.dll"), "demo-window" }) info.ArgumentList.Add(a);
        info.Environment["FIELDTRIP_STATE_DIR"] = Path.Combine(app.Root, "state");
        using var p = System.Diagnostics.Process.Start(info)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.Equal(FieldTrip.Engine.Hosting.ExitCode.NoDisplay, p.ExitCode);
        Assert.Contains("xvfb-run", errors);
        Assert.Contains("./fieldtrip", errors);
    }
}
