using System.Numerics;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// UV spheres facing outwards, as any mesh would; a photosphere flips one with
/// <see cref="MeshData.FlipInsideOut"/>. A sphere can be cut to a rectangle of the panorama so that
/// a panorama larger than the GPU allows can be drawn as tiles, each with its own texture.
/// </summary>
public static class SphereMeshBuilder
{
    public static MeshData Build(float radius = 1f, int longitudeSegments = 128, int latitudeSegments = 64) =>
        BuildPatch(new UvRect(0, 0, 1, 1), radius, longitudeSegments, latitudeSegments);

    /// <summary>
    /// The part of the sphere under <paramref name="patch"/> of the panorama, with uvs running 0..1
    /// across the patch so the patch's own texture fits it.
    /// </summary>
    public static MeshData BuildPatch(UvRect patch, float radius, int longitudeSegments, int latitudeSegments)
    {
        if (longitudeSegments < 3 || latitudeSegments < 2) throw new ArgumentOutOfRangeException(nameof(longitudeSegments), "A sphere needs at least 3 by 2 segments.");
        int cols = longitudeSegments + 1, rows = latitudeSegments + 1;
        var positions = new Vector3[cols * rows];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j < rows; j++)
        {
            var tv = j / (float)latitudeSegments;
            for (var i = 0; i < cols; i++)
            {
                var tu = i / (float)longitudeSegments;
                var n = EquirectMapping.ToDirection(patch.U0 + tu * patch.Width, patch.V0 + tv * patch.Height);
                var k = j * cols + i;
                positions[k] = n * radius;
                normals[k] = n;
                uvs[k] = new Vector2(tu, tv);
            }
        }

        var triangles = new int[longitudeSegments * latitudeSegments * 6];
        var t = 0;
        for (var j = 0; j < latitudeSegments; j++)
            for (var i = 0; i < longitudeSegments; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                // Seen from outside, u runs right to left, so (a, c, b) winds clockwise there.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        return new MeshData(positions, normals, uvs, triangles);
    }
}
