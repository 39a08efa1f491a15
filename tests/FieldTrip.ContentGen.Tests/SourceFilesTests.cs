/*
 * Checks the real content sources and the parser that reads them. The first tests pin facts in
 * Repo.Sources that the tour depends on, such as station order and movie legs. The others feed
 * short texts to SourceYaml.Parse and PanoramaEntry.From and look for errors that say where or
 * what is wrong.
 */
using FieldTrip.ContentGen.Sources;

namespace FieldTrip.ContentGen.Tests;

public class SourceFilesTests
{
    [Fact]
    public void Every_tour_scene_has_a_panorama_with_a_title()
    {
        string[] scenes =
        [
            "GameMenu", "TUTORIAL", "FLYBY", "UPPERDAM", "UPPERDAMW1", "UPPERDAMW2", "STONEFORD", "RIDGECUT", "ASHLOCK",
            "LIMEKILN", "FURNACEHILL", "MARKETVILLE", "MILLBROOK", "KEELHAVEN", "KEELHAVEN2", "KEELHAVEN3", "EPILOGUE",
            "EndMeetingPoint", "360player", "POSTtest", "PRETEST", "demo",
        ];
        // ToDictionary throws on a duplicate id. A missing scene gives a null title below, so it
        // fails with its name just as a blank title does.
        var titles = Repo.Sources.Panoramas.ToDictionary(p => p.Id, p => p.Title);
        Assert.All(scenes, s => Assert.False(string.IsNullOrWhiteSpace(titles.GetValueOrDefault(s)), $"no panorama titled for {s}"));
    }

    [Fact]
    public void The_stations_on_the_map_are_the_nine_stops_in_trip_order()
    {
        Assert.Equal(
            ["UPPERDAM", "STONEFORD", "RIDGECUT", "ASHLOCK", "LIMEKILN", "FURNACEHILL", "MARKETVILLE", "MILLBROOK", "KEELHAVEN"],
            Repo.Sources.Stations.Select(s => s.Id));
    }

    [Fact]
    public void The_five_path_movies_follow_the_timed_chain()
    {
        // Each leg starts where the one before ended. Path3 goes from RIDGECUT straight to
        // MARKETVILLE, passing over three stations of the map's order.
        var legs = Repo.Sources.Movies.Where(m => m.Kind == "path").ToDictionary(m => m.Id, m => $"{m.From}>{m.To}");
        Assert.Equal("UPPERDAM>STONEFORD", legs["Path1"]);
        Assert.Equal("STONEFORD>RIDGECUT", legs["Path2"]);
        Assert.Equal("RIDGECUT>MARKETVILLE", legs["Path3"]);
        Assert.Equal("MARKETVILLE>MILLBROOK", legs["Path4"]);
        Assert.Equal("MILLBROOK>KEELHAVEN", legs["Path5"]);
    }

    [Fact]
    public void There_are_at_least_24_glossary_terms_with_labels()
    {
        Assert.True(Repo.Sources.Terms.Count >= 24);
        Assert.Contains(Repo.Sources.Terms, t => t.Id == "riparian_buffer" && t.Label == "Riparian buffer");
    }

    /// <summary>
    /// The number between colons is the line at fault, counted from 1. Besides broken text, the
    /// cases cover forms that are valid YAML but not accepted here: a mapping at the top level, an
    /// inline list and an anchor.
    /// </summary>
    [Theory]
    [InlineData("- id: A\n  title: x\n  title: y\n", ":3:")]
    [InlineData("title: x\n", ":1:")]
    [InlineData("- id: A\n  just words\n", ":2:")]
    [InlineData("- id: A\n  features: [dam, ford]\n", ":2:")]
    [InlineData("- id: A\n  title: &t x\n", ":2:")]
    [InlineData("- id: A\n  title: \"x\n", ":2:")]
    public void A_malformed_source_file_is_refused_with_its_line(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => SourceYaml.Parse(text, "panoramas.yaml"));
        Assert.Contains("panoramas.yaml" + where, e.Message);
    }

    [Theory]
    [InlineData("id: A\ntitle: T\nhue: warm", "hue")]
    [InlineData("id: A\ntitle: T\nfeatures: dam, volcano", "volcano")]
    [InlineData("id: A\nhue: 10", "title")]
    public void A_bad_panorama_entry_names_what_is_wrong(string pairs, string mentioned)
    {
        // Turns the pairs into one list item by indenting the later lines: "id: A\nhue: 10"
        // becomes "- id: A\n  hue: 10\n".
        var text = "- " + pairs.Replace("\n", "\n  ") + "\n";
        // Parsing stays outside the Throws below, so the error has to come from PanoramaEntry.From
        // and not from the syntax.
        var record = SourceYaml.Parse(text, "panoramas.yaml").Single();
        var e = Assert.Throws<FormatException>(() => PanoramaEntry.From(record));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void Comments_and_layout_do_not_change_an_entry_but_a_value_does()
    {
        // The first two texts differ only in comments, a blank line and spaces after a colon, and
        // must give an equal Canonical; the third differs by one letter of the title and must not.
        var a = SourceYaml.Parse("- id: A # note\n  title: River\n", "f").Single().Canonical;
        var b = SourceYaml.Parse("# header\n\n- id: A\n  title:   River\n", "f").Single().Canonical;
        var c = SourceYaml.Parse("- id: A\n  title: Rivers\n", "f").Single().Canonical;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
