using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// One element to draw: its graphic, its rectangle in its own space and the matrix to world space
/// (pixels for a screen-space canvas), the final colour, the nearest clipping rectangle above, and
/// for a sliced image its nine pieces in that same rectangle's space.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Matrix4x4 LocalToWorld, Color Color, RectTransform? Clip, bool ScreenSpace, NineSlice? Slices = null);
