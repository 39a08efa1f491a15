/*
 * Runs the built app twice against the X server and judges it from outside, by exit code and
 * screenshot. Both tests take the button's pixel position from the headless layout for a 960 x 540
 * window. The first finds the window, holds the real mouse button on that position until the app
 * ends, then counts colours in regions of the saved picture. The second hands the app a text
 * script that moves, clicks and asserts scenes, so no X pointer is involved and a failed step has
 * to show in the exit code.
 */
using System.Numerics;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>
/// The app started on the Photosphere content scene, driven through its window's input, and its
/// screenshot read region by region against where the engine says things are.
/// </summary>
[Collection(SharedPointerCollection.Name)]
public class PhotosphereWindowTests
{
    /// <summary>
    /// The layout is computed for this size and the app is started with it, so a layout position
    /// can be used as an offset into the window and as a screenshot pixel.
    /// </summary>
    private const int W = 960, H = 540;
    private static readonly Color Magenta = new(255, 0, 255, 255);
    // The button's #3C8CDC under the default pressed tint (0.784); hovering alone gives 0.96.
    private static readonly Color Pressed = new(47, 110, 173, 255);
    /// <summary>
    /// Differs from the pressed colour by 24 in green and 38 in blue, more than the two tolerances
    /// (8 and 5) together, so one pixel does not count as both.
    /// </summary>
    private static readonly Color Hovered = new(58, 134, 211, 255);
    private static readonly Color Orange = new(255, 140, 0, 255);
    private static readonly Color Gold = new(255, 204, 51, 255);

    [DisplayFact]
    public void Holding_the_mouse_on_the_button_shows_it_pressed_over_the_panorama_seen_from_inside()
    {
        var layout = PhotosphereLayout.For(W, H);
        var png = Path.Combine(Path.GetTempPath(), $"fieldtrip-photosphere-{Guid.NewGuid():N}.png");
        using var app = new SceneAppProcess("screenshot", "--scene", PhotosphereLayout.Scene, "--out", png, "--after", "6", "--windowed", $"{W}x{H}");
        using var pointer = new XPointer();
        var window = WaitForWindow(pointer, app);
        // Waiting five more seconds ends or kills the app, which completes its error text for the
        // message.
        if (window is null) Assert.Fail("the app's window did not appear: " + app.Wait(TimeSpan.FromSeconds(5)).Errors);
        // Time for the scene to load and its panorama to reach the GPU; the window is centred on the screen after it appears.
        Thread.Sleep(2000);
        // Looked up again because the first position may predate the centring; the earlier one
        // serves if this search finds nothing.
        window = pointer.FindWindow("FieldTrip") ?? window;
        pointer.MoveTo(window.Value.X + (int)layout.ButtonCentre.X, window.Value.Y + (int)layout.ButtonCentre.Y);
        Thread.Sleep(400);
        pointer.Button(down: true);
        (int ExitCode, string Output, string Errors) run;
        // The button stays down until the app has ended, so the screenshot is taken during the
        // press. The release sits in a finally because the pointer belongs to the whole X server
        // and would stay pressed for later tests.
        try { run = app.Wait(TimeSpan.FromMinutes(2)); }
        finally { pointer.Button(down: false); }

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var problems = Problems(png, layout);
        Assert.True(problems.Count == 0, $"{string.Join("; ", problems)} (screenshot kept: {png})");
        // Reached when the checks passed; a failure leaves the picture for inspection.
        File.Delete(png);
    }

    [DisplayFact]
    public void A_scripted_click_on_the_button_goes_through_the_event_system_and_starts_the_trip()
    {
        var layout = PhotosphereLayout.For(W, H);
        var script = Path.Combine(Path.GetTempPath(), $"fieldtrip-click-{Guid.NewGuid():N}.txt");
        // Positions are rounded to whole pixels. The pause after the move separates hovering from
        // clicking, and the one after the click gives the scene change time before GameMenu is
        // asserted.
        File.WriteAllText(script, $"wait 1\nassert-scene Photosphere\nmove {layout.ButtonCentre.X:0} {layout.ButtonCentre.Y:0}\nwait 0.3\nclick {layout.ButtonCentre.X:0} {layout.ButtonCentre.Y:0}\nwait 1.5\nassert-scene GameMenu\n");
        using var app = new SceneAppProcess("play", "--scene", PhotosphereLayout.Scene, "--script", script, "--windowed", $"{W}x{H}");

        var run = app.Wait(TimeSpan.FromMinutes(2));

        File.Delete(script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
    }

    private static (int X, int Y)? WaitForWindow(XPointer pointer, SceneAppProcess app)
    {
        // 600 tries 100 ms apart give the window about a minute; an app that has exited ends the
        // wait early.
        for (var i = 0; i < 600 && !app.HasExited; i++)
        {
            if (pointer.FindWindow("FieldTrip") is { } at) return at;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Gathers every mismatch instead of stopping at the first, so one run reports them together;
    /// an empty list means the picture is right.
    /// </summary>
    private static List<string> Problems(string png, PhotosphereLayout layout)
    {
        var image = Raylib.LoadImage(png);
        if (!Raylib.IsImageValid(image)) return ["the screenshot cannot be read"];
        try
        {
            // Bounds are truncated to whole pixels, clamped to the image and exclusive at the far
            // end: centre ± 4 covers 8 x 8 = 64 pixels, of which 40 must be magenta.
            int Count(Color colour, Vector2 min, Vector2 max, int tolerance)
            {
                var n = 0;
                for (var y = Math.Max(0, (int)min.Y); y < Math.Min(image.Height, (int)max.Y); y++)
                    for (var x = Math.Max(0, (int)min.X); x < Math.Min(image.Width, (int)max.X); x++)
                        if (PixelAssert.Near(Raylib.GetImageColor(image, x, y), colour, tolerance)) n++;
                return n;
            }
            var problems = new List<string>();
            var centre = new Vector2(image.Width / 2f, image.Height / 2f);
            if (Count(Magenta, centre - new Vector2(4), centre + new Vector2(4), 40) < 40)
                problems.Add("the panorama's magenta mark is not where the camera looks (north)");
            var margin = new Vector2(2, 4);
            var pressed = Count(Pressed, layout.ButtonMargin - margin, layout.ButtonMargin + margin, 8);
            var hovered = Count(Hovered, layout.ButtonMargin - margin, layout.ButtonMargin + margin, 5);
            // The patch is 4 x 8 = 32 pixels of bare button. At least 20 must be pressed, and
            // hovered ones may not outnumber them.
            if (pressed < 20 || hovered > pressed)
            {
                var seen = Raylib.GetImageColor(image, (int)layout.ButtonMargin.X, (int)layout.ButtonMargin.Y);
                problems.Add($"the button does not show its pressed colour ({pressed} pressed, {hovered} hovered pixels of 32; ({seen.R},{seen.G},{seen.B}) at {layout.ButtonMargin})");
            }
            if (Count(Orange, layout.PanelMin, layout.PanelMax, 30) < 30) problems.Add("no orange word on the panel");
            if (Count(Gold, layout.PanelMin, layout.PanelMax, 30) < 30) problems.Add("no gold word on the panel");
            if (Count(EngineSceneView.RayColour, Vector2.Zero, new Vector2(image.Width, image.Height), 30) < 100) problems.Add("no controller ray");
            return problems;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
