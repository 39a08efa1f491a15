using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using Raylib_cs;
using EngineColor = FieldTrip.Engine.Rendering.Color;
using Image = FieldTrip.Engine.UI.Image;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>
/// World-space panels painted one after another in the one shared target and copied into their
/// own textures come out texel for texel as panels painted in targets of their own, a small one
/// after a large one included (its corner of the shared target cleared, the right way up).
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class PanelPaintTargetTests(GpuFixture gpu)
{
    [DisplayFact]
    public void A_panel_painted_in_the_shared_target_holds_what_its_own_target_would()
    {
        using var host = Host();
        var viewer = PanelViewer.For(Vector3.Zero, 60f, 720f);
        var (shared, own) = gpu.Run(() =>
        {
            var root = host.Resources.ContentRoot;
            using var fonts = new FontSet(root, 32, _ => { });
            using var textures = new TextureCache(root, gpu.MaxTextureSize, host.Log);
            var painter = new CanvasPainter(fonts, new RichTextProvider(EngineSceneView.Metrics(root, _ => { })), textures);
            var items = new List<UIDrawItem>();
            UIDrawList.Collect(host, items);
            using var target = new PanelPaintTarget();
            Assert.True(target.Shared, "the test window's GL copies between textures");
            using var near = new WorldCanvasPanel(target);
            using var far = new WorldCanvasPanel(target);
            using var alone = new WorldCanvasPanel();
            Paint(near, "Near");
            Paint(far, "Far");
            Paint(alone, "Far");
            return (Read(far.Texture), Read(alone.Texture));

            void Paint(WorldCanvasPanel panel, string name)
            {
                var canvas = host.Find(name)!.GetComponent<Canvas>()!;
                var (start, end) = RunOf(items, canvas);
                Assert.True(panel.Paint(canvas, painter, items, start, end, 1, viewer));
            }
        });

        // The far panel's texture is the smallest step, smaller than the near one's both ways.
        Assert.Equal((WorldCanvasPanel.SideStep, WorldCanvasPanel.SideStep / 2), (shared.GetLength(0), shared.GetLength(1)));
        Assert.Equal((own.GetLength(0), own.GetLength(1)), (shared.GetLength(0), shared.GetLength(1)));
        for (var y = 0; y < own.GetLength(1); y++)
            for (var x = 0; x < own.GetLength(0); x++)
                Assert.True(own[x, y].Equals(shared[x, y]), $"texel ({x}, {y}): {shared[x, y]} copied, {own[x, y]} painted alone");
        // Read top row first: red at the canvas's top left, green at its bottom right, nothing
        // between (the near panel's blue, painted there before, is cleared away).
        int w = own.GetLength(0), h = own.GetLength(1);
        (int X, int Y, Raylib_cs.Color Colour)[] expected =
        [
            (w / 4, h / 4, new Raylib_cs.Color(255, 0, 0, 255)),
            (3 * w / 4, 3 * h / 4, new Raylib_cs.Color(0, 255, 0, 255)),
            (3 * w / 4, h / 4, new Raylib_cs.Color(0, 0, 0, 0)),
        ];
        foreach (var (x, y, colour) in expected) Assert.Equal(colour, shared[x, y]);
    }

    private static (int Start, int End) RunOf(List<UIDrawItem> items, Canvas canvas)
    {
        var start = items.FindIndex(i => i.Graphic.Canvas?.RootCanvas == canvas);
        var end = items.FindLastIndex(i => i.Graphic.Canvas?.RootCanvas == canvas) + 1;
        return (start, end);
    }

    /// <summary>A texture's texels, top row first.</summary>
    private static Raylib_cs.Color[,] Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        // Offscreen pictures are kept bottom row first.
        Raylib.ImageFlipVertical(ref image);
        var texels = new Raylib_cs.Color[image.Width, image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++) texels[x, y] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        return texels;
    }

    /// <summary>
    /// Two world canvases 1000 x 500 at a scale of 0.001: one held close, filled blue, and one
    /// across the river, red in its top-left quarter and green in its bottom-right one.
    /// </summary>
    private static GameHost Host()
    {
        var scenes = new CodeSceneSource().Add("world", scene =>
        {
            GameObject Canvas(string name, float distance)
            {
                var o = scene.CreateObject(name, null);
                o.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
                o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, 500);
                (o.Transform.LocalPosition, o.Transform.LocalScale) = (new Vector3(0, 0, distance), new Vector3(0.001f));
                return o;
            }
            void Fill(GameObject canvas, Vector2 at, Vector2 size, EngineColor colour)
            {
                var o = scene.CreateObject("Fill", canvas.Transform);
                var rect = o.AddComponent<RectTransform>();
                (rect.AnchoredPosition, rect.SizeDelta) = (at, size);
                o.AddComponent<Image>().Color = colour;
            }
            Fill(Canvas("Near", 0.8f), Vector2.Zero, new Vector2(1000, 500), new EngineColor(0, 0, 1));
            var far = Canvas("Far", 12f);
            Fill(far, new Vector2(-250, 125), new Vector2(500, 250), new EngineColor(1, 0, 0));
            Fill(far, new Vector2(250, -125), new Vector2(500, 250), new EngineColor(0, 1, 0));
        });
        var host = new GameHost(HostOptions.ForTests(scenes, ["world"]));
        host.Scenes.LoadScene("world");
        host.RunFrames(1);
        return host;
    }
}
