using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A code-built "ui" scene run for a few frames, its canvases painted by the desktop painter and read back.</summary>
public static class CanvasRender
{
    public static Color[,] Paint(GpuFixture gpu, CodeSceneSource scenes, int width, int height, int fontPixels)
    {
        using var host = new GameHost(HostOptions.ForTests(scenes, ["ui"]));
        Screen.For(host).SetSize(width, height);
        host.Scenes.LoadScene("ui");
        host.RunFrames(3);
        return gpu.Render(width, height, () =>
        {
            var root = host.Resources.ContentRoot;
            using var fonts = new FontSet(root, fontPixels, _ => { });
            // One frame is painted and read: every picture must load in it, however slow the machine.
            using var textures = new TextureCache(root, gpu.MaxTextureSize, host.Log) { LoadBudgetPerFrame = TimeSpan.MaxValue };
            var painter = new CanvasPainter(fonts, new RichTextProvider(EngineSceneView.Metrics(root, _ => { })), textures);
            var items = new List<UIDrawItem>();
            UIDrawList.Collect(host, items);
            painter.Paint(items, 0, items.Count, world => new Vector2(world.X, height - world.Y));
            Rlgl.DrawRenderBatchActive(); // while the textures the batch refers to are still loaded
        });
    }
}
