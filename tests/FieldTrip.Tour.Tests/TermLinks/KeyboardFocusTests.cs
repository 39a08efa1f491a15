/*
 * Drives the shipped UPPERDAM scene by keys alone and checks where the focus lands, what opens and
 * where the camera looks. Every key goes through Tap, which sets it on the host's input model and
 * steps the host; TabUntil repeats Tab until a condition on HotspotFocus holds. The test first
 * opens and closes the term's popup, then walks three hotspots and one step back.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>A participant without a mouse reaches a term and the hotspots of the shipped first station with Tab, Enter and Space.</summary>
[Collection(SharedStateCollection.Name)]
public class KeyboardFocusTests
{
    /// <summary>
    /// The key goes down and up before a single step, so that step has to notice a press already
    /// released. Shift stays down across it and is let go before the second step.
    /// </summary>
    private static void Tap(ShippedStation station, Key key, bool shift = false)
    {
        var input = InputModel.For(station.Host);
        if (shift) input.SetKey(Key.Shift, true);
        input.SetKey(key, true);
        input.SetKey(key, false);
        station.Host.Step();
        if (shift) input.SetKey(Key.Shift, false);
        station.Host.Step();
    }

    /// <summary>
    /// Checks before the first Tab, so nothing is pressed when the focus is already there, and
    /// gives up with false after 30.
    /// </summary>
    private static bool TabUntil(ShippedStation station, Func<bool> reached)
    {
        for (var i = 0; i < 30 && !reached(); i++) Tap(station, Key.Tab);
        return reached();
    }

    [Fact]
    public void Tab_reaches_the_term_and_then_each_hotspot_in_turn_turning_the_view_and_Enter_or_Space_opens_each()
    {
        using var station = new ShippedStation("UPPERDAM");
        var focus = station.Host.FindObjectOfType<HotspotFocus>()!;
        Assert.True(TabUntil(station, () => focus.FocusedTerm == "headwaters"));
        Assert.NotNull(EventSystem.For(station.Host).Focus.Current!.FocusRect);
        Tap(station, Key.Space);
        Assert.True(station.Popup.IsShown);
        Tap(station, Key.Escape);
        Assert.False(station.Popup.IsShown);

        Assert.True(TabUntil(station, () => focus.FocusedHotspot is not null));
        var visited = new List<string>();
        var bodies = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            var hotspot = focus.FocusedHotspot!;
            visited.Add(hotspot.Name);
            var towards = Vector3.Normalize(hotspot.Transform.Position - station.Camera.Transform.Position);
            // A dot product above 0.999 allows the view to be about 2.5 degrees off the hotspot.
            Assert.True(Vector3.Dot(towards, station.Camera.Transform.Forward) > 0.999f, $"the view did not turn to {hotspot.Name}");
            Tap(station, i % 2 == 0 ? Key.Enter : Key.Space);
            Assert.Equal(hotspot.GameObject, TooltipSystem.current!.tooltip!.pointerObject);
            Assert.True(TooltipSystem.current.tooltip.GameObject.ActiveInHierarchy);
            bodies.Add(station.Shown(TooltipSystem.tooltipContent!.GameObject));
            Tap(station, Key.Tab);
        }
        Assert.Equal(["UpperdamHighlight (2)", "UpperdamHighlight (3)", "UpperdamHighlight (1)"], visited);
        Assert.Equal(3, bodies.Count);
        // The loop's last Tab has moved the focus past the third hotspot, so one step back must
        // return to it.
        Tap(station, Key.Tab, shift: true);
        Assert.Equal("UpperdamHighlight (1)", focus.FocusedHotspot?.Name);
    }
}
