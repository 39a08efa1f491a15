namespace FieldTrip.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the view in pixels; hit by the mouse position, not by rays.</summary>
    ScreenSpaceOverlay,
    /// <summary>A plane in the 3D world, one world unit per UI unit times the object's scale.</summary>
    WorldSpace,
}
