using System.Diagnostics;
using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;
using FieldTrip.Tour.Localization;
using Raylib_cs;
using SkiaSharp;
using Color = Raylib_cs.Color;
using EngineColor = FieldTrip.Engine.Rendering.Color;
using Image = FieldTrip.Engine.UI.Image;
using Text = FieldTrip.Engine.UI.Text;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>
/// A hidden panel with a paged view (a mask over four pages: one inside, one across its edge, one
/// edge to edge with it outside, one wholly outside), a text its panel's start localises and a
/// tab group with a picture it shows when a tab is picked, opened after being made ready while
/// hidden and opened cold, each painted on a screen-space canvas and read back.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class HiddenPanelsTests(GpuFixture gpu) : IDisposable
{
    private const int W = 320, H = 180;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("hidden-panels");

    public void Dispose() => _dir.Delete(recursive: true);

    [DisplayFact]
    public void A_panel_made_ready_while_hidden_opens_without_loading_or_laying_out_and_looks_as_one_opened_cold()
    {
        var pages = new[] { Picture("inside.png", SKColors.Red), Picture("across.png", SKColors.Blue), Picture("edge.png", SKColors.Yellow), Picture("outside.png", SKColors.Lime) };
        _tabPicture = Picture("tab-active.png", SKColors.White);

        var cold = Open(pages, prepare: false, cull: true);
        var ready = Open(pages, prepare: true, cull: true);
        var unculled = Open(pages, prepare: false, cull: false);

        // Ahead: the pictures the panel shows when it opens and the one a tab shows when picked,
        // not the pages the mask hides (the one touching its edge included).
        Assert.Equal(["across.png", "inside.png", "tab-active.png"], ready.KeptAhead.Select(Path.GetFileName).Order());
        Assert.Equal((0, 0), (ready.PicturesLoaded, ready.TextsLaidOut));
        Assert.True(cold.PicturesLoaded == 2 && cold.TextsLaidOut == 1, $"cold: {cold.PicturesLoaded} pictures, {cold.TextsLaidOut} texts");
        // Leaving out the hidden pages changes no pixel, nor does making the panel ready ahead.
        Assert.Equal(4, unculled.PicturesLoaded);
        Assert.True(Same(cold.Pixels, unculled.Pixels), "culling the hidden page changed the picture");
        Assert.True(Same(cold.Pixels, ready.Pixels), "the panel made ready ahead looks different");
        PixelAssert.IsNear(new Color(255, 0, 0, 255), cold.Pixels[130, 90], "the page inside the mask", tolerance: 4);
        PixelAssert.IsNear(new Color(0, 0, 255, 255), cold.Pixels[205, 90], "the page across the mask's edge, inside it", tolerance: 4);
        PixelAssert.IsNear(new Color(0, 0, 255, 255), cold.Pixels[209, 90], "the mask's last column", tolerance: 4);
        PixelAssert.IsNear(Color.Black, cold.Pixels[210, 90], "the first column past the mask", tolerance: 4);
        PixelAssert.IsNear(Color.Black, cold.Pixels[225, 90], "past the mask", tolerance: 4);
    }

    private string _tabPicture = "";

    private sealed record Opened(Color[,] Pixels, int PicturesLoaded, int TextsLaidOut, IReadOnlyList<string> KeptAhead);

    private Opened Open(string[] pages, bool prepare, bool cull)
    {
        // The shipped narration sheet, which the title's words come from, in a content folder of
        // the test's own (the sheet's table is the process's: other hosts read this one too).
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "resources"));
        File.Copy(Path.Combine(ShippedContentTests.ContentRoot(), "resources", "DialogueSheet.csv"), Path.Combine(_dir.FullName, "resources", "DialogueSheet.csv"), overwrite: true);
        using var host = new GameHost(HostOptions.ForTests(new CodeSceneSource().Add("ui", scene => Build(scene, pages, _tabPicture)), ["ui"], _dir.FullName));
        Screen.For(host).SetSize(W, H);
        host.Scenes.LoadScene("ui");
        host.RunFrames(2);
        var panel = host.Scenes.ActiveScene!.FindByPath("Canvas/Panel")!;
        var root = host.Resources.ContentRoot;
        FontSet? fonts = null;
        TextureCache? textures = null;
        try
        {
            var provider = new RichTextProvider(EngineSceneView.Metrics(root, _ => { }));
            foreach (var text in host.FindObjectsOfType<Text>(includeInactive: true)) text.LayoutProvider = provider;
            var kept = gpu.Run(() =>
            {
                fonts = new FontSet(root, 32, _ => { });
                textures = new TextureCache(root, gpu.MaxTextureSize, host.Log) { LoadBudgetPerFrame = TimeSpan.MaxValue };
                if (!prepare) return (IReadOnlyList<string>)[];
                var hidden = new HiddenPanels();
                var waited = Stopwatch.StartNew();
                // Idle frames until what it keeps is on the GPU; a bound on the wait, not on speed.
                do
                {
                    hidden.Step(host, textures, H);
                    textures.EndFrame();
                    Thread.Sleep(5);
                } while ((textures.Kept.Count == 0 || textures.Kept.Any(p => !textures.IsLoaded(p))) && waited.Elapsed < TimeSpan.FromSeconds(20));
                return textures.Kept.ToList();
            });
            panel.SetActive(true);
            host.RunFrames(1);
            Assert.Equal("Done", host.Scenes.ActiveScene!.FindByPath("Canvas/Panel/Title")!.GetComponent<Text>()!.Value);
            var (loads, rebuilds) = (0, 0);
            var pixels = gpu.Render(W, H, () =>
            {
                var painter = new CanvasPainter(fonts!, provider, textures!) { CullOutsideClip = cull };
                var (loadsBefore, rebuildsBefore) = (textures!.LoadsWhenDrawn, provider.Rebuilds);
                var items = new List<UIDrawItem>();
                UIDrawList.Collect(host, items);
                painter.Paint(items, 0, items.Count, world => new Vector2(world.X, H - world.Y));
                Rlgl.DrawRenderBatchActive();
                (loads, rebuilds) = (textures.LoadsWhenDrawn - loadsBefore, provider.Rebuilds - rebuildsBefore);
            });
            return new Opened(pixels, loads, rebuilds, kept);
        }
        finally
        {
            gpu.Run(() =>
            {
                textures?.Dispose();
                fonts?.Dispose();
                return 0;
            });
        }
    }

    /// <summary>A hidden panel: a mask 100 x 60 centred at pixel (160, 90) over four pages 80 wide, a title and a tab group.</summary>
    private static void Build(Scene scene, string[] pages, string tabPicture)
    {
        var canvas = scene.CreateObject("Canvas", null);
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var panel = scene.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 160);
        panel.SetActive(false);
        var mask = scene.CreateObject("Pages", panel.Transform);
        mask.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 60);
        mask.AddComponent<RectMask2D>();
        for (var i = 0; i < pages.Length; i++)
        {
            var page = scene.CreateObject($"Page{i}", mask.Transform);
            var rect = page.AddComponent<RectTransform>();
            // At x -10 (inside), 70 (across the right edge at 50), 90 (from that edge on) and 150 (wholly outside).
            (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(new[] { -10, 70, 90, 150 }[i], 0), new Vector2(80, 60));
            page.AddComponent<Image>().Sprite = new Sprite(Path.GetFileNameWithoutExtension(pages[i]), 16, 16, pages[i]);
        }
        var title = scene.CreateObject("Title", panel.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        (titleRect.AnchoredPosition, titleRect.SizeDelta) = (new Vector2(0, 60), new Vector2(200, 30));
        var text = title.AddComponent<Text>();
        (text.FontSize, text.Color, text.Value) = (20, EngineColor.White, "Journal");
        // Its words come from the narration sheet when the panel starts, as the menu's labels do.
        var label = title.AddComponent<TextLocalizerUI>();
        (label.key, label.highLightText) = ("\"PHOTO_SUBMIT\"", false);
        // A tab group (no tabs needed): the picture it gives a picked tab is made ready with the panel.
        panel.AddComponent<TabGroup>().tabActive = new Sprite("tab-active", 16, 16, tabPicture);
    }

    private string Picture(string name, SKColor colour)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(colour);
        var file = Path.Combine(_dir.FullName, name);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using (var stream = File.Create(file)) data.SaveTo(stream);
        return file;
    }

    private static bool Same(Color[,] a, Color[,] b)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                if (!a[x, y].Equals(b[x, y])) return false;
        return true;
    }
}
