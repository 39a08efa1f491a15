/*
 * Opens the shipped tooltip for a hotspot and checks its scale, facing, header and legibility.
 * Shown prepares the hotspot's tag and parent first, then opens the tooltip directly through
 * TooltipSystem, without pointer or delay. The placement tests move or switch off an object and
 * step the host once, since the tooltip adjusts itself during a step. The last test visits every
 * trigger of three scenes and measures the text in screen pixels.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>Where the shipped tooltip sits and how big it is, for hotspots in the panorama, on the tablet and on a photo.</summary>
[Collection(SharedStateCollection.Name)]
public class TooltipPlacementTests
{
    /// <summary>
    /// Returns a live station that the caller must dispose; each test does so with a using on its
    /// second line. Tag and parent are set before opening, so the tooltip is opened with them in
    /// place.
    /// </summary>
    private static (ShippedStation Station, GameObject Hotspot, Tooltip Tooltip) Shown(string hotspotTag = GameObject.Untagged, bool onAPhoto = false)
    {
        var station = new ShippedStation("UPPERDAM");
        var hotspot = station.Host.Find("UpperdamHighlight (1)")!;
        hotspot.Tag = hotspotTag;
        if (onAPhoto)
        {
            var photo = station.Host.Scenes.ActiveScene!.CreateObject("Photograph");
            photo.Tag = TooltipSystem.PhotoTag;
            // The photo tag sits on an object above the "Hotspots" group, not on the hotspot, so
            // it has to be found through the parents.
            station.Host.Find("Hotspots")!.Transform.SetParent(photo.Transform);
        }
        TooltipSystem.SHOWtooltip("hpc_1a", "hpc_1a_title", hotspot, station.Host);
        station.Host.Step();
        return (station, hotspot, station.Host.FindObjectOfType<Tooltip>()!);
    }

    /// <summary>
    /// Halves go to the even neighbour: 1.5 and 2.5 both give 2, where rounding halves up would
    /// give 3 for the second. At 0.4 the scale is 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(0.4f, 0)]
    [InlineData(8.4f, 8)]
    public void The_tooltip_grows_with_its_distance_rounded_half_to_even_and_faces_the_camera_mirrored(float distance, int scale)
    {
        var (station, _, tooltip) = Shown();
        using var _ = station;
        tooltip.Transform.Position = new Vector3(0, 0, distance);
        station.Host.Step();
        // The negative X mirrors the tooltip, while Y and Z keep the plain scale.
        Assert.Equal(new Vector3(-scale, scale, scale), tooltip.Transform.LocalScale);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, tooltip.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_tablet_hotspots_tooltip_lies_flat_on_the_tablet_unmirrored()
    {
        var (station, hotspot, tooltip) = Shown(Tooltip.TabletTag);
        using var _ = station;
        // A dot product near 1 means both rotations are practically the same, so the tooltip lies
        // in the hotspot's plane.
        Assert.True(Quaternion.Dot(hotspot.Transform.Rotation, tooltip.Transform.Rotation) > 0.9999f);
        Assert.True(tooltip.Transform.LocalScale.X > 0);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hotspot_on_a_photo_shows_the_body_alone(bool onAPhoto, bool headerShown)
    {
        var (station, _, _) = Shown(onAPhoto: onAPhoto);
        using var _ = station;
        Assert.Equal(headerShown, TooltipSystem.tooltipHeader!.GameObject.ActiveInHierarchy);
        Assert.True(TooltipSystem.tooltipContent!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_tooltip_goes_when_its_hotspot_does()
    {
        var (station, hotspot, tooltip) = Shown();
        using var _ = station;
        Assert.True(tooltip.GameObject.ActiveSelf);
        hotspot.SetActive(false);
        station.Host.Step();
        // ActiveSelf reads the tooltip's own flag, so it must have been switched off itself, not
        // merely hidden by an inactive parent.
        Assert.False(tooltip.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("UPPERDAM")]
    [InlineData("RIDGECUT")]
    [InlineData("MILLBROOK")]
    public void Every_hotspots_tooltip_body_is_at_least_14_pixels_high_in_a_1280_by_720_window(string scene)
    {
        using var station = new ShippedStation(scene);
        var camera = station.Camera;
        foreach (var trigger in station.Host.FindObjectsOfType<TooltipTrigger>())
        {
            // Turns the camera to the hotspot before opening, so that its tooltip is expected
            // inside the window.
            camera.Transform.LookAt(trigger.Transform.Position);
            TooltipSystem.SHOWtooltip(trigger.content, trigger.header, trigger.GameObject, station.Host);
            station.Host.Step();
            var body = TooltipSystem.tooltipContent!.GetComponent<FieldTrip.Engine.UI.Text>()!;
            // Projects the text's origin and a point one font size above it; their distance on
            // screen is the font size in pixels.
            var foot = camera.WorldToScreenPoint(body.Transform.TransformPoint(Vector3.Zero));
            var head = camera.WorldToScreenPoint(body.Transform.TransformPoint(new Vector3(0, body.FontSize, 0)));
            var pixels = Vector2.Distance(new Vector2(foot.X, foot.Y), new Vector2(head.X, head.Y));
            // Letter height is taken as the font size divided by 1.35, so 14 pixels of letter need
            // 14 × 1.35 = 18.9 pixels of font size.
            Assert.True(pixels >= 14 * 1.35f, $"{trigger.Name}: the body's letters are {pixels / 1.35f:0.0} px high");
            Assert.True(foot.Z > 0 && foot.X is > 0 and < 1280 && foot.Y is > 0 and < 720, $"{trigger.Name}: the tooltip is off screen at {foot}");
        }
    }
}
