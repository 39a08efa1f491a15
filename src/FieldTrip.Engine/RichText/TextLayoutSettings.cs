namespace FieldTrip.Engine.RichText;

/// <summary>
/// What a layout is asked for. <paramref name="BoxWidth"/> is the width lines wrap at and align
/// in; zero, negative or infinite means unbounded (no wrapping, alignment against the widest
/// line). <paramref name="LineSpacing"/> multiplies the distance between baselines; zero or
/// less means single spacing, so <c>default</c> settings are usable.
/// </summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    float BoxWidth,
    TextAlignment Alignment = TextAlignment.Left,
    bool Wrap = true,
    float LineSpacing = 1f)
{
    internal bool IsBounded => BoxWidth > 0f && float.IsFinite(BoxWidth);
    internal float EffectiveSpacing => LineSpacing > 0f && float.IsFinite(LineSpacing) ? LineSpacing : 1f;
}
