/*
 * Checks that merely pointing at a narration panel's hover target moves it to the next line, while
 * pointing at its text does not. A scene with a world-space canvas is built in code, one ray is
 * sent through the event system with nothing held, and the text shown is compared.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class HoverAdvanceTests
{
    // A world canvas 2 m ahead of a camera at the origin: the narration text on the left, its hover
    // target on the right (1 UI unit = 1 cm).
    private static void Station(Scene scene)
    {
        // 200 by 100 units at a scale of 0.01 give a canvas 2 m wide and 1 m high.
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        canvasObject.Transform.LocalPosition = new Vector3(0, 0, 2);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObject.AddComponent<CanvasRaycaster>();

        var panelObject = scene.CreateObject("Narration", canvasObject.Transform);
        panelObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        panelObject.AddComponent<Text>().RectTransform.SizeDelta = new Vector2(200, 100);
        var panel = panelObject.AddComponent<TextLocalizerUI>();
        panel.key = "\"stone_1\"";
        // With highlighting off, the expected text needs no first-sight or already-met styling.
        panel.highLightText = false;

        var hover = scene.CreateObject("Hover", panelObject.Transform);
        var rect = hover.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(40, 40);
        // Centred at 70 and 40 wide, the target spans 50 to 90 units, so the ray at 70 hits its
        // middle and the one at -70 meets the narration text.
        rect.AnchoredPosition = new Vector2(70, 0);
        hover.AddComponent<Image>();
        panel.hoverButton = hover;
    }

    [Theory]
    [InlineData(70f, "Look at the water.")]
    [InlineData(-70f, "We cross the " + NarrationStage.Ford + " here.")]
    public void Pointing_at_the_hover_target_steps_the_panel_and_the_text_itself_does_not(float x, string expected)
    {
        using var stage = new Stage(new Dictionary<string, string> { ["DialogueSheet"] = NarrationStage.Sheet }, ("STONEFORD", Station));
        stage.Load("STONEFORD");
        var events = EventSystem.For(stage.Host);
        // The direction reaches z = 2, the canvas plane, exactly at x hundredths of a metre, so x
        // reads as canvas units: 70 lands 0.7 m to the right.
        events.Process(0, new Ray(Vector3.Zero, new Vector3(x * 0.01f, 0, 2)), held: false);
        Assert.Equal(expected, stage.Host.FindObjectOfType<TextLocalizerUI>()!.ShownText);
    }
}
