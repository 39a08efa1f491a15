using System.Numerics;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Events;

/// <summary>
/// What a hit-tester is asked: a world ray, and for a mouse also the screen pixel (screen-space
/// canvases are hit by the pixel, not by the ray).
/// </summary>
public readonly record struct PointerQuery(Ray Ray, Vector2 ScreenPosition, bool HasScreenPosition, Camera? Camera);
