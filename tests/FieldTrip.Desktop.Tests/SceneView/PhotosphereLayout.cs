using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>
/// Where the Photosphere scene's button falls in a window of a given size, worked out by the
/// engine alone (no window): the scene loaded headless from the content, the button's rectangle
/// projected through the main camera. A view that draws anything elsewhere fails the tests that
/// click and read pixels here.
/// </summary>
public sealed record PhotosphereLayout(Vector2 ButtonCentre, Vector2 ButtonMargin, Vector2 PanelMin, Vector2 PanelMax)
{
    public const string Scene = "Photosphere";

    public static PhotosphereLayout For(int width, int height)
    {
        var content = ShippedContentTests.ContentRoot();
        var source = new ContentSceneSource(content, AppCommands.Registry());
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
        Screen.For(host).SetSize(width, height);
        host.Scenes.LoadScene(Scene);
        host.RunFrames(3);
        var camera = Camera.Main(host) ?? throw new InvalidOperationException("the Photosphere scene has no main camera");
        Vector2 Pixel(RectTransform rect, float u, float v)
        {
            var r = rect.Rect;
            var world = rect.Transform.TransformPoint(new Vector3(r.X + u * r.Width, r.Y + v * r.Height, 0));
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, height - p.Y);
        }
        var button = host.Find("Canvas/Next")?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no Canvas/Next button");
        var panel = host.Find("Canvas")!.GetComponent<RectTransform>()!;
        var a = Pixel(panel, 0, 0);
        var b = Pixel(panel, 1, 1);
        // The label covers the button's middle; its left end is bare button.
        return new PhotosphereLayout(Pixel(button, 0.5f, 0.5f), Pixel(button, 0.04f, 0.5f), Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
