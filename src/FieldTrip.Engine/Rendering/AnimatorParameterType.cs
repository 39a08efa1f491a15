namespace FieldTrip.Engine.Rendering;

public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
    /// <summary>A bool that a transition consumes when it fires.</summary>
    Trigger,
}
