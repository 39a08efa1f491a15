/*
 * Builds one screen-space canvas with an element in each quadrant, has CanvasRender.Paint run the
 * scene and paint it, then checks single pixels of the returned picture. The elements do not
 * overlap, so each assertion judges one feature: plain colour, button tint, group alpha or rich
 * text. Positions are offsets from the canvas centre with y up, while pixels count from the top
 * left, so the sampled coordinates hold only for this W and H.
 */
using System.Numerics;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using Color = Raylib_cs.Color;
using EngineColor = FieldTrip.Engine.Rendering.Color;
using Image = FieldTrip.Engine.UI.Image;
using Text = FieldTrip.Engine.UI.Text;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A screen-space canvas painted from the engine's draw list, read back pixel by pixel.</summary>
[Collection(GpuCollection.Name)]
public class CanvasPainterTests(GpuFixture gpu)
{
    private const int W = 320, H = 180;

    [DisplayFact]
    public void Images_keep_their_place_state_tint_and_group_alpha_and_text_runs_their_colours()
    {
        var scenes = new CodeSceneSource().Add("ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas", null);
            canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
            Image Box(string name, Vector2 at, EngineColor colour)
            {
                var o = scene.CreateObject(name, canvas.Transform);
                var rect = o.AddComponent<RectTransform>();
                rect.AnchoredPosition = at;
                rect.SizeDelta = new Vector2(60, 40);
                var image = o.AddComponent<Image>();
                image.Color = colour;
                return image;
            }
            // Left of centre and low on the screen: pixel (100, 130) with y counted from the top.
            Box("Red", new Vector2(-60, -40), EngineColor.Red);
            var pressed = Box("Button", new Vector2(60, -40), EngineColor.White);
            // The image under the button is white, so the blue read back can only come from the
            // normal-state tint.
            pressed.GameObject.AddComponent<Button>().Colors = ColorBlock.Default with { NormalColor = new EngineColor(0, 0, 1) };
            var faded = Box("Faded", new Vector2(-60, 40), EngineColor.Green);
            faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
            var label = scene.CreateObject("Label", canvas.Transform);
            var rectT = label.AddComponent<RectTransform>();
            rectT.AnchoredPosition = new Vector2(60, 40);
            rectT.SizeDelta = new Vector2(120, 60);
            var text = label.AddComponent<Text>();
            text.FontSize = 48;
            text.Value = "<b><color=#FF8000>MM</color></b>";
        });
        var pixels = CanvasRender.Paint(gpu, scenes, W, H, fontPixels: 64);

        // The offset (-60, -40) from the centre (160, 90) gives (160 - 60, 90 + 40) = (100, 130);
        // the other samples follow the same way.
        PixelAssert.IsNear(new Color(255, 0, 0, 255), pixels[100, 130], "red image", tolerance: 4);
        PixelAssert.IsNear(new Color(0, 0, 255, 255), pixels[220, 130], "button in its normal tint", tolerance: 4);
        PixelAssert.IsNear(Color.Black, pixels[100, 50], "image under a transparent group", tolerance: 4);
        // The scan covers the label's rectangle: centre (220, 50) and size 120 x 60 give x 160 to
        // 279 and y 20 to 79. Glyph edges blend with the background, hence the wide tolerance and
        // a count instead of one exact pixel.
        var orange = 0;
        for (var y = 20; y < 80; y++)
            for (var x = 160; x < 280; x++)
                if (PixelAssert.Near(pixels[x, y], new Color(255, 128, 0, 255), 30)) orange++;
        Assert.True(orange > 150, $"{orange} orange pixels where the coloured run is drawn");
    }
}
