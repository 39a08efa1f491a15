using System.Numerics;

namespace FieldTrip.Desktop.Input;

/// <summary>The mouse as it was at the start of a frame; <see cref="LeftPressed"/> is true only in the frame the button went down.</summary>
public readonly record struct PointerSample(Vector2 Position, Vector2 Delta, bool LeftDown, bool RightDown, float Wheel, bool LeftPressed = false);
