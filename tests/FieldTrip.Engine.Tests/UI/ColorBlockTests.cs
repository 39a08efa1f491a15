/*
 * Pins the default tints, multiplier and fade time of a control's colour block, so that a changed
 * default shows up as a failed test.
 */
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public class ColorBlockTests
{
    [Fact]
    public void The_default_block_holds_the_toolkits_fixed_tints_multiplier_and_fade()
    {
        var block = ColorBlock.Default;
        Assert.Equal(Color.White, block.NormalColor);
        // Channels are fractions of 255: 245 gives about 0.96.
        Assert.Equal(new Color(245 / 255f, 245 / 255f, 245 / 255f), block.HighlightedColor);
        Assert.Equal(new Color(200 / 255f, 200 / 255f, 200 / 255f), block.PressedColor);
        Assert.Equal(block.HighlightedColor, block.SelectedColor);
        Assert.Equal(new Color(200 / 255f, 200 / 255f, 200 / 255f, 0.5f), block.DisabledColor);
        Assert.Equal(1f, block.ColorMultiplier);
        Assert.Equal(0.1f, block.FadeDuration);
        // A copy made with one new colour must keep the default multiplier and fade.
        var recoloured = block with { NormalColor = Color.Black };
        Assert.Equal((1f, 0.1f), (recoloured.ColorMultiplier, recoloured.FadeDuration));
    }
}
