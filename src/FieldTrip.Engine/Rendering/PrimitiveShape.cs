/*
 * Selects the mesh that PrimitiveMesh builds on waking; its radius, segments and rings affect only
 * Sphere.
 */
namespace FieldTrip.Engine.Rendering;

public enum PrimitiveShape
{
    Sphere,
    Quad,
}
