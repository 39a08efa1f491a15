using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// The tints of a control's target graphic in each of its states, the multiplier applied to them
/// and the seconds a change of tint fades over. <see cref="Default"/> holds the toolkit's values.
/// </summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor)
{
    public float ColorMultiplier { get; init; } = 1f;

    public float FadeDuration { get; init; } = 0.1f;

    public static ColorBlock Default => new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.78431373f, 0.78431373f, 0.78431373f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.78431373f, 0.78431373f, 0.78431373f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
