namespace FieldTrip.Engine.RichText;

/// <summary>Horizontal placement of each line in the layout box.</summary>
public enum TextAlignment : byte
{
    Left,
    Center,
    Right,
}
