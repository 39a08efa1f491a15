namespace FieldTrip.Engine.UI;

/// <summary>What a scroll view does when its content is moved past its edges.</summary>
public enum MovementType
{
    Unrestricted,
    /// <summary>Lets it go past, then springs back.</summary>
    Elastic,
    Clamped,
}
