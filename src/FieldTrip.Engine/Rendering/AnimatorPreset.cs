namespace FieldTrip.Engine.Rendering;

/// <summary>Controllers a scene file can give an animator by name.</summary>
public enum AnimatorPreset
{
    None = 0,
    /// <summary><see cref="AnimatorController.OpenClose"/>: an "isOpen" bool that shows and hides the object.</summary>
    OpenClose,
}
