using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>A participant without a mouse reaches a term and two hotspots of the shipped first station with Tab and Space.</summary>
[Collection(SharedStateCollection.Name)]
public class KeyboardFocusTests
{
    private static void Tap(ShippedStation station, ControllerButton key)
    {
        var input = InputModel.For(station.Host);
        input.SetControllerButton(Controller.Touch, key, true);
        station.Host.Step();
        input.SetControllerButton(Controller.Touch, key, false);
        station.Host.Step();
    }

    [Fact]
    public void Tab_reaches_the_term_and_then_each_hotspot_turning_the_view_and_Space_opens_each()
    {
        using var station = new ShippedStation("UPPERDAM");
        var focus = station.Host.FindObjectOfType<HotspotFocus>()!;
        var ring = focus.ring!.GameObject;
        Assert.False(ring.ActiveSelf);

        Tap(station, ControllerButton.Start);
        Assert.Equal("headwaters", focus.Current?.LinkId);
        Assert.True(ring.ActiveSelf);
        Tap(station, ControllerButton.PrimaryIndexTrigger);
        Assert.True(station.Popup.IsShown);

        var bodies = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            Tap(station, ControllerButton.Start);
            var hotspot = focus.Current?.Hotspot;
            Assert.NotNull(hotspot);
            var towards = Vector3.Normalize(hotspot!.Transform.Position - station.Camera.Transform.Position);
            Assert.True(Vector3.Dot(towards, station.Camera.Transform.Forward) > 0.999f, "the view did not turn to the hotspot");
            Assert.True(Vector3.Distance(hotspot.Transform.Position, ring.Transform.Position) < 1e-3f);
            Tap(station, ControllerButton.PrimaryIndexTrigger);
            Assert.True(TooltipSystem.current!.tooltip!.GameObject.ActiveInHierarchy);
            Assert.Equal(hotspot.GameObject, TooltipSystem.current.tooltip.pointerObject);
            bodies.Add(station.Shown(TooltipSystem.tooltipContent!.GameObject));
        }
        Assert.Equal(2, bodies.Distinct().Count());
    }
}
