/*
 * Sets how a Filled image uncovers its picture as FillAmount grows.
 */
namespace FieldTrip.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
