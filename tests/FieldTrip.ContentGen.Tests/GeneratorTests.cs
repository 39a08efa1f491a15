/*
 * Drives Generator.Run on a temporary content folder and judges it by its exit code and the
 * "generated" lines of its log. The constructor writes the sources and copies the fonts, and
 * Dispose deletes everything. Each test gets a new instance and so starts with no outputs, which
 * is why the tests about remaking call Run more than once.
 */
using FieldTrip.ContentGen.Generation;

namespace FieldTrip.ContentGen.Tests;

/// <summary>A tiny content folder run through the whole generator: what is made, and what is made again.</summary>
[Collection("ffmpeg")]
public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// Two entries of one size each give one picture each, 512x256. The title of TWO occurs once,
    /// so a text replacement can change that entry alone.
    /// </summary>
    private const string Panoramas = """
        - id: ONE
          title: First Place
          hue: 40
          sizes: 512
          features: dam
        - id: TWO
          title: Second Place
          hue: 200
          sizes: 512
        """;

    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("contentgen");

    public GeneratorTests()
    {
        var source = content.CreateSubdirectory("source");
        File.WriteAllText(Path.Combine(source.FullName, "panoramas.yaml"), Panoramas);
        File.WriteAllText(Path.Combine(source.FullName, "glossary-terms.txt"), "dam | Dam\nnew_term | Something new\n");
        // Holds only a comment, so no map movie is asked for; framecode.mp4 is expected all the
        // same.
        File.WriteAllText(Path.Combine(source.FullName, "movies.yaml"), "# no map movies\n");
        var fonts = content.CreateSubdirectory("fonts");
        // Generator.Run is given only this content folder, so the fonts have to be inside it.
        foreach (var f in Directory.EnumerateFiles(Repo.FontDir, "*.ttf")) File.Copy(f, Path.Combine(fonts.FullName, Path.GetFileName(f)));
    }

    public void Dispose() => content.Delete(recursive: true);

    [Fact]
    public void A_second_run_makes_nothing_and_a_changed_entry_remakes_only_its_picture()
    {
        var first = Run();
        Assert.Equal(0, first.Code);
        // HUD and tablet names come from the generator's own lists, so a new icon or picture there
        // needs no change here.
        string[] expected =
        [
            "StreamingAssets/framecode.mp4", "audio/click.wav", "audio/river-ambience.ogg", "glossary/dam.png", "glossary/new_term.png",
            "panoramas/ONE-512x256.jpg", "panoramas/TWO-512x256.jpg", "ui/panel.png", .. FieldTrip.ContentGen.Hud.HudIcon.Names.Select(n => $"hud/{n}.png"),
            .. FieldTrip.ContentGen.Tablet.TabletPicture.Names.Select(n => $"tablet/{n}.png"),
        ];
        // Both sides are sorted because the order of the log lines is not part of the check.
        Assert.Equal(expected.Order(StringComparer.Ordinal), first.Generated.Order(StringComparer.Ordinal));

        var second = Run();
        Assert.Equal(0, second.Code);
        Assert.Empty(second.Generated);

        var yaml = Path.Combine(content.FullName, "source", "panoramas.yaml");
        File.WriteAllText(yaml, Panoramas.Replace("Second Place", "Second Place, renamed"));
        Assert.Equal(["panoramas/TWO-512x256.jpg"], Run().Generated);
    }

    [Fact]
    public void A_deleted_output_is_made_again()
    {
        // Fills the folder, so that the deleted file is the only output missing in the next run.
        Run();
        File.Delete(Path.Combine(content.FullName, "generated", "glossary", "dam.png"));
        Assert.Equal(["glossary/dam.png"], Run().Generated);
    }

    [Fact]
    public void Without_ffmpeg_the_run_stops_with_a_clear_message()
    {
        // The variable belongs to the whole process. Without the restore in the finally block,
        // later tests would look for ffmpeg at the missing path; restoring a null removes the
        // variable again.
        var saved = Environment.GetEnvironmentVariable("FIELDTRIP_FFMPEG");
        Environment.SetEnvironmentVariable("FIELDTRIP_FFMPEG", Path.Combine(content.FullName, "no-such-ffmpeg"));
        try
        {
            var run = Run();
            Assert.Equal(2, run.Code);
            Assert.Contains("ffmpeg not found", run.Output);
        }
        finally
        {
            Environment.SetEnvironmentVariable("FIELDTRIP_FFMPEG", saved);
        }
    }

    /// <summary>
    /// Takes the second space-separated word of each "generated" line as the output's path, so
    /// "generated ui/panel.png" yields ui/panel.png.
    /// </summary>
    private (int Code, List<string> Generated, string Output) Run()
    {
        var log = new StringWriter();
        // With force off, the generator decides for itself what is out of date, which is what
        // these tests measure.
        var code = Generator.Run(content.FullName, force: false, jobs: 4, log);
        var text = log.ToString();
        var generated = text.Split('\n').Where(l => l.StartsWith("generated ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1]).ToList();
        return (code, generated, text);
    }
}
