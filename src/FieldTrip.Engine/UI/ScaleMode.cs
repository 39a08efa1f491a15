/*
 * Names two scaling modes; ConstantPixelSize is the enum's default value.
 */
namespace FieldTrip.Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
