/*
 * Checks the two ways a scene file gives an Image its picture: a plain path, or a mapping with a
 * path and a border. The first test loads both in a host, then reads the file back and expects the
 * same text. The second puts one faulty mapping at a time into a scene and expects a single error
 * at the exact line and column. WithPanel supplies the folder for both, with a small PNG header
 * from which the picture's size is read.
 */
using System.Buffers.Binary;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;
using FieldTrip.Content.Yaml;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Content.Tests;

public class PictureFieldTests
{
    // The engine's own UI components are not in the shared test registry.
    private static readonly ComponentRegistry WithUi = ComponentRegistry.FromAssemblies(typeof(ContentSceneSource).Assembly, typeof(Image).Assembly);

    /// <summary>
    /// The blank last line makes the text end in a newline, which counts because the test compares
    /// it whole with what YamlFile writes back.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Photo
            components:
              - Canvas
              - RectTransform
              - Image: {Sprite: pictures/heron.png}
          - name: Panel
            components:
              - Canvas
              - RectTransform
              - Image: {Sprite: {path: pictures/panel.png, border: [12, 8, 12.5, 20]}, Type: Sliced}

        """;

    [Fact]
    public void A_picture_is_its_files_path_or_a_mapping_that_adds_a_border_and_both_read_back_as_written()
    {
        var root = WithPanel(Scene);
        var source = new ContentSceneSource(root, WithUi);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, root));
        host.Scenes.LoadScene("Test");
        host.Step();

        var photo = host.Find("Photo")!.GetComponent<Image>()!.Sprite!;
        var panel = host.Find("Panel")!.GetComponent<Image>()!.Sprite!;
        // The short form must give the same kind of sprite, with SpriteBorder.None instead of
        // null.
        Assert.Equal(("pictures/heron.png", SpriteBorder.None), (photo.TexturePath, photo.Border));
        // Width and height come from the PNG header, not the scene. The border runs left, bottom,
        // right, top and keeps fractions such as 12.5.
        Assert.Equal(("pictures/panel.png", 96, 64, new SpriteBorder(12, 8, 12.5f, 20)), (panel.TexturePath, panel.Width, panel.Height, panel.Border));
        Assert.Equal(Scene, YamlFile.Read(root, "scenes/Test.scene.yaml", new DiagnosticBag()).ToText());
    }

    // The picture is 96 x 64; the fragment is where in its line the report must point.
    [Theory]
    [InlineData("{path: pictures/panel.png, border: [1, 2, 3]}", "[1, 2, 3]", "3 numbers given, not 4")]
    [InlineData("{path: pictures/panel.png, border: 4}", "4}", "a border is [left, bottom, right, top] in pixels of the picture")]
    [InlineData("{path: pictures/panel.png, border: [4, -2, 4, 4]}", "-2", "a border cannot be negative (-2)")]
    [InlineData("{path: pictures/panel.png, border: [six, 1, 1, 1]}", "six", "'six' is not a number")]
    [InlineData("{path: pictures/panel.png, border: [60, 0, 40, 0]}", "[60", "is wider than the picture: left and right make 100 of its 96 pixels")]
    [InlineData("{path: pictures/panel.png, border: [0, 32, 0, 33]}", "[0, 32", "is taller than the picture: bottom and top make 65 of its 64 pixels")]
    [InlineData("{path: pictures/panel.png, bordr: [1, 1, 1, 1]}", "bordr", "a picture is given by 'path' and 'border', not 'bordr'")]
    [InlineData("{border: [1, 1, 1, 1]}", "{border", "a picture given as a mapping needs its 'path'")]
    [InlineData("{path: pictures/pannel.png, border: [1, 1, 1, 1]}", "pictures/pannel", "missing asset 'pictures/pannel.png'")]
    public void Validate_names_a_bad_border_at_its_line_and_column(string sprite, string at, string message)
    {
        // Doubled braces print as single ones, so the sprite text begins at column 25 of this
        // line; the case without a path is reported there.
        var line = $"      - Image: {{Sprite: {sprite}}}";
        var root = WithPanel($"objects:\n  - name: Panel\n    components:\n      - Canvas\n      - RectTransform\n{line}\n");

        var errors = ContentValidator.Validate(root, WithUi).Where(d => d.IsError).ToList();

        // Warnings are filtered out above, but a second error for the same mistake would fail
        // here.
        var error = Assert.Single(errors);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // IndexOf counts from 0 and finds the first match, hence the + 1. A new case needs a
        // fragment that does not occur earlier in the line.
        Assert.Equal(("scenes/Test.scene.yaml", 6, line.IndexOf(at, StringComparison.Ordinal) + 1), (error.File, error.Line, error.Column));
    }

    /// <summary>A one-scene folder with a 96 x 64 pictures/panel.png (its header is all that is read).</summary>
    private static string WithPanel(string scene)
    {
        var root = TestContent.OneScene(scene);
        // 24 bytes reach just to the end of the height: signature at 0, chunk length at 8, IHDR at
        // 12, width at 16, height at 20.
        var header = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.CopyTo(header, 0);
        "IHDR"u8.CopyTo(header.AsSpan(12));
        // PNG stores its numbers with the high byte first, whatever the machine's own order.
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 96);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 64);
        // WriteAllBytes creates no folders, so the pictures folder must already exist in what
        // OneScene returns.
        File.WriteAllBytes(Path.Combine(root, "pictures", "panel.png"), header);
        return root;
    }
}
