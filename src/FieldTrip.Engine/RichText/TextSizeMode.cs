namespace FieldTrip.Engine.RichText;

/// <summary>How a style's size value is read against the layout's base font size.</summary>
public enum TextSizeMode : byte
{
    /// <summary>The base font size of the layout.</summary>
    Default,
    /// <summary>The value is the size itself, in UI units (size=24).</summary>
    Absolute,
    /// <summary>The value multiplies the base font size (size=150% or size=1.5em).</summary>
    Relative,
}
