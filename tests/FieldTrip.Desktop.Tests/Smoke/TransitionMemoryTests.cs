using System.Globalization;
using System.Text.RegularExpressions;
using FieldTrip.Desktop.Tests.Gpu;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// A station a timed transition leaves is not seen again: its movie plays over it until it is
/// unloaded. What only it showed goes as the movie covers it, and what comes next is only the
/// station the transition leads to.
/// </summary>
[Collection(SceneView.SharedPointerCollection.Name)]
public partial class TransitionMemoryTests
{
    [DisplayFact]
    public void A_station_covered_by_its_transition_movie_lets_go_of_its_panels_and_panorama_and_looks_ahead_to_the_next_station_only()
    {
        var app = new AppRun();
        var script = Path.Combine(app.Root, "onward.txt");
        // The narration closed, a moment for the station's controls to be painted, then "Next station".
        File.WriteAllText(script, "wait 1.5\nclick 640 416\nwait 1\nclick 870 620\nwait 2\nassert-scene RIDGECUT\nquit\n");

        var (code, _, errors) = app.Run("play", "--scene", "RIDGECUT", "--script", script, "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        var covered = Covered().Match(app.LogText);
        Assert.True(covered.Success, $"RIDGECUT was not reported covered by its movie:\n{app.LogText}");
        Assert.True(int.Parse(covered.Groups["panels"].Value, CultureInfo.InvariantCulture) > 0, covered.Value);
        // Its own panorama; the previous step's, prefetched, went when the transition began.
        Assert.Equal("1", covered.Groups["pictures"].Value);
        Assert.Equal("MARKETVILLE", covered.Groups["next"].Value);
    }

    [DisplayFact]
    public void While_the_photosphere_is_a_movie_playing_no_next_panorama_is_decoded_beside_its_decoder()
    {
        var app = new AppRun();
        var script = Path.Combine(app.Root, "watch.txt");
        File.WriteAllText(script, "wait 3\nassert-scene 360player\nquit\n");

        var (code, _, errors) = app.Run("play", "--scene", "360player", "--script", script, "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        var log = app.LogText;
        var shown = log.IndexOf("Scene 360player shown", StringComparison.Ordinal);
        Assert.True(shown >= 0, log);
        Assert.Contains("Scene 360player's photosphere is a movie: the next scenes' panoramas wait for it to stop.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("panoramas/", log[shown..], StringComparison.Ordinal);
    }

    [GeneratedRegex(@"Scene RIDGECUT covered by its transition movie: (?<panels>\d+) world-space panels and (?<pictures>\d+) pictures let go; looking ahead to (?<next>.+?) only\.")]
    private static partial Regex Covered();
}
