using System.Numerics;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.SceneView;

public class WorldPanelSizeTests
{
    /// <summary>
    /// A world canvas 1000 x 1000 at a scale of 0.001 (a metre across), seen by a 60-degree camera on a
    /// 720-pixel screen from the distance given: its texture's longer side.
    /// </summary>
    [Theory]
    [InlineData(0.8f, WorldCanvasPanel.LongSidePixels)] // held close: as large as a texture gets
    [InlineData(3f, 512)] // its nearest corner 2.3 m off: about 270 pixels, half as many again for off the middle
    [InlineData(12f, WorldCanvasPanel.SideStep)] // a marker across the river: the smallest step
    public void A_world_panel_texture_follows_how_large_the_panel_can_appear(float distance, int expected)
    {
        using var host = Host(distance);
        var canvas = host.Find("Marker")!.GetComponent<Canvas>()!;
        var viewer = PanelViewer.For(Vector3.Zero, 60f, 720f);

        Assert.Equal(expected, WorldCanvasPanel.LongSide(canvas, viewer));
        // Without a camera the panel gets the full texture.
        Assert.Equal(WorldCanvasPanel.LongSidePixels, WorldCanvasPanel.LongSide(canvas, default));
    }

    private static GameHost Host(float distance)
    {
        var scenes = new CodeSceneSource().Add("world", scene =>
        {
            var marker = scene.CreateObject("Marker", null);
            marker.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            marker.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, 1000);
            (marker.Transform.LocalPosition, marker.Transform.LocalScale) = (new Vector3(0, 0, distance), new Vector3(0.001f));
        });
        var host = new GameHost(HostOptions.ForTests(scenes, ["world"]));
        host.Scenes.LoadScene("world");
        host.RunFrames(1);
        return host;
    }
}
