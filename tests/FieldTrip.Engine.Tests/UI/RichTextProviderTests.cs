/*
 * Checks that links in laid-out rich text are found at the place where they are drawn.
 * FixedAdvanceMetrics makes character widths predictable, so wrapping and link boxes can be worked
 * out by hand. The first test goes from the provider's layout boxes to local points; the second
 * goes from a link's local centre through the world to a camera pixel and back to the link.
 */
using System.Numerics;
using FieldTrip.Engine.RichText;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;
using Text = FieldTrip.Engine.UI.Text;

namespace FieldTrip.Engine.Tests.UI;

public sealed class RichTextProviderTests
{
    [Fact]
    public void A_link_wrapped_over_two_lines_is_found_on_both_and_nowhere_else()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Narration", z: 2, new Vector2(400, 200));
        // 10 units a character at size 20: "The water " fills the 100-unit line, so "shed" wraps.
        var text = rig.Element<Text>("Line", canvas.GameObject, Vector2.Zero, new Vector2(100, 60));
        text.LayoutProvider = new RichTextProvider(new FixedAdvanceMetrics(0.5f));
        text.FontSize = 20;
        text.Alignment = FieldTrip.Engine.UI.TextAlignment.TopLeft;
        text.Value = "The <link=\"water shed\"><u>water shed</u></link> holds";

        // Local space: pivot at the centre, y up; the box runs from (-50, 30) to (50, -30).
        var provider = (RichTextProvider)text.LayoutProvider;
        var layout = provider.LayoutOf(text);
        Assert.True(layout.Lines.Length >= 2);
        // The link has a separate area for each line it touches, so the first and last areas lie
        // on different lines.
        var firstLine = layout.LinkAreas[0].Bounds;
        var secondLine = layout.LinkAreas[^1].Bounds;
        Assert.NotEqual(firstLine.Y, secondLine.Y);
        // Layout boxes are measured from the top left corner with y down, so the box centre is
        // shifted by (-50, 30) and its y is subtracted. "The " takes 40 units, which puts the
        // start of the link at local x = -10.
        Vector2 Local(LayoutRect r) => new(-50 + r.X + r.Width / 2, 30 - (r.Y + r.Height / 2));
        Assert.Equal("water shed", text.FindLink(Local(firstLine))?.Id);
        Assert.Equal("water shed", text.FindLink(Local(secondLine))?.Id);
        Assert.Null(text.FindLink(new Vector2(-45, 25)));   // on "The"
    }

    [Fact]
    public void A_link_drawn_on_a_turned_world_panel_is_found_from_a_turned_camera_at_the_pixel_it_is_drawn_at()
    {
        using var rig = new PointerRig();
        // Camera and panel are turned alike and the panel is moved off the axes, so both rotations
        // and the offset count in the mapping.
        rig.Camera.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var canvas = rig.WorldCanvas("Narration", z: 0, new Vector2(400, 200));
        canvas.Transform.Position = new Vector3(1.5f, 0.2f, 2.6f);
        canvas.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var text = rig.Element<Text>("Line", canvas.GameObject, Vector2.Zero, new Vector2(300, 100));
        text.LayoutProvider = new RichTextProvider(new FixedAdvanceMetrics(0.5f));
        text.FontSize = 20;
        text.Value = "The <link=\"ford\">ford</link> and the <link=\"dam\">dam</link>";

        var rects = new List<TextLinkRect>();
        text.GetLinkRects(rects);
        // The 20 characters take 200 of the 300 units, so nothing wraps and each link gives a
        // single rectangle, in text order.
        Assert.Equal(["ford", "dam"], rects.Select(r => r.Id));
        foreach (var r in rects)
        {
            var pixel = rig.Camera.WorldToScreenPoint(text.Transform.TransformPoint(new Vector3(r.Local.Center, 0)));
            Assert.Equal(r.Id, text.FindLink(new Vector2(pixel.X, pixel.Y), rig.Camera)?.Id);
        }
        // Fifteen units left of the first link is past the 10-unit space and on the last letter of
        // "The".
        var beside = rig.Camera.WorldToScreenPoint(text.Transform.TransformPoint(new Vector3(rects[0].Local.X - 15, rects[0].Local.Center.Y, 0)));
        Assert.Null(text.FindLink(new Vector2(beside.X, beside.Y), rig.Camera));
    }
}
