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
        var firstLine = layout.LinkAreas[0].Bounds;
        var secondLine = layout.LinkAreas[^1].Bounds;
        Assert.NotEqual(firstLine.Y, secondLine.Y);
        Vector2 Local(LayoutRect r) => new(-50 + r.X + r.Width / 2, 30 - (r.Y + r.Height / 2));
        Assert.Equal("water shed", text.FindLink(Local(firstLine))?.Id);
        Assert.Equal("water shed", text.FindLink(Local(secondLine))?.Id);
        Assert.Null(text.FindLink(new Vector2(-45, 25)));   // on "The"
    }
}
