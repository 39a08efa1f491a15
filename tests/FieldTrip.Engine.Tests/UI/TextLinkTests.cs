/*
 * Checks that a text element asks its layout provider for the link under a pointer ray, and that
 * it rebuilds the layout only when something has changed. A small provider with one fixed link box
 * stands in for real layout and counts the rebuilds.
 */
using System.Numerics;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class TextLinkTests
{
    /// <summary>A stand-in layout: one link box in local space, counting rebuilds.</summary>
    private sealed class OneLinkLayout : ITextLayoutProvider
    {
        public int Rebuilds;
        public void Rebuild(Text text) => Rebuilds++;
        /// <summary>
        /// The box covers x from 10 to 60 and y from -10 to 10, edges included, whatever the text
        /// says.
        /// </summary>
        public TextLinkHit? FindLink(Text text, Vector2 localPoint) =>
            localPoint.X is >= 10 and <= 60 && localPoint.Y is >= -10 and <= 10 ? new TextLinkHit(0, "watershed") : null;
        public Vector2 GetPreferredSize(Text text, float width) => new(width, text.FontSize);
    }

    [Fact]
    public void The_link_under_the_pointers_ray_comes_from_the_texts_layout_rebuilt_only_after_a_change()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Narration", z: 2, new Vector2(400, 200));
        var text = rig.Element<Text>("Line", canvas.GameObject, Vector2.Zero, new Vector2(300, 100));
        var layout = new OneLinkLayout();
        text.LayoutProvider = layout;
        text.Value = "The <link=\"watershed\">watershed</link> of the river";

        Assert.Equal("watershed", text.FindLink(PointerRig.At(30, 0))?.Id);
        Assert.Null(text.FindLink(PointerRig.At(-30, 0)));
        // Setting the provider and the text, followed by two lookups, has cost a single rebuild.
        Assert.Equal(1, layout.Rebuilds);

        text.FontSize = 18;
        // Brings the layout up to date without waiting for a lookup.
        text.ForceMeshUpdate();
        Assert.Equal(2, layout.Rebuilds);
    }
}
