/*
 * Builds a new renderer for a name on each call and keeps no reference, so disposal falls to the
 * caller.
 */
namespace FieldTrip.Desktop.Rendering;

/// <summary>The panorama renderers by name, for the command line's --renderer.</summary>
public static class PanoramaRenderers
{
    /// <summary>
    /// Must match the cases in Create, whose error message lists these.
    /// </summary>
    public static readonly string[] Names = ["pass", "mesh", "cube", "none"];

    /// <summary>
    /// Matching is case-sensitive: "Cube" throws.
    /// </summary>
    public static IPanoramaRenderer Create(string name) => name switch
    {
        "pass" => new ShaderPassPanoramaRenderer(),
        "mesh" => new SphereMeshPanoramaRenderer(),
        "cube" => new CubeMapPanoramaRenderer(),
        "none" => new NoPanoramaRenderer(),
        _ => throw new ArgumentException($"No panorama renderer \"{name}\"; choose one of {string.Join(", ", Names)}."),
    };
}
