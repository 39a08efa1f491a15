namespace FieldTrip.Engine.UI;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
    /// <summary>The last line that fits ends in "…".</summary>
    Ellipsis,
    /// <summary>Drawn but clipped to the rectangle.</summary>
    Masking,
}
