/*
 * Checks canvases drawn straight onto the screen: how a scaler turns pixels into UI units, and
 * which canvas the mouse hits when two overlap. Overlay builds each canvas with a raycaster. A
 * host step must follow the setup or a mouse move before the scale or the pointer state is read.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class ScreenCanvasTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());

    private Canvas Overlay(int sortingOrder, CanvasScaler? scaler = null)
    {
        var obj = _host.CreateObject($"Overlay{sortingOrder}");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 0f, 1f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0f, 1.6f)]  // 1280 / 800
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 1.2f)]  // 720 / 600
    public void The_canvas_scaler_sets_how_many_pixels_a_UI_unit_covers(ScaleMode mode, float match, float expected)
    {
        var canvas = Overlay(0);
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = mode;
        // The match value picks the axis: 0 takes the width ratio and 1 the height ratio.
        scaler.MatchWidthOrHeight = match;
        _host.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas still fills the screen, so a larger scale leaves fewer units: 1280 / 1.6 =
        // 800.
        Assert.Equal(1280 / expected, canvas.RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void The_mouse_hits_the_overlay_with_the_higher_sorting_order()
    {
        var low = Overlay(0);
        var high = Overlay(5);
        // Both buttons get the same size and place, so the sorting order alone tells them apart.
        foreach (var c in new[] { low, high })
        {
            var child = c.GameObject.Scene.CreateObject("Button", c.Transform);
            child.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
            child.AddComponent<Image>();
        }
        var input = InputModel.For(_host);
        input.SetMousePosition(new Vector2(640, 360));
        _host.Step();

        var hit = EventSystem.For(_host).GetPointer(EventSystem.MouseLeftId).PointerCurrentRaycast;
        Assert.Equal(high, hit.Canvas);

        // The button is 200 pixels wide around x = 640 and ends at 740, so 741 is just outside on
        // both canvases.
        input.SetMousePosition(new Vector2(640 + 101, 360));
        _host.Step();
        Assert.Null(EventSystem.For(_host).GetPointer(EventSystem.MouseLeftId).PointerEnter);
    }

    public void Dispose() => _host.Dispose();
}
