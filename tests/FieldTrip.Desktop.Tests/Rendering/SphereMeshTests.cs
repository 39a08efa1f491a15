/*
 * Checks the sphere meshes and the mapping between panorama coordinates and view directions. The
 * first test judges which way the triangles and vertex normals face, before and after the in-place
 * flip. The others use EquirectMapping.ToDirection, first against fixed directions and then as the
 * yardstick for every vertex of a patch.
 */
using System.Numerics;
using FieldTrip.Desktop.Rendering;

namespace FieldTrip.Desktop.Tests.Rendering;

public class SphereMeshTests
{
    // Sign of (face normal · outward direction) for every non-degenerate triangle.
    private static IEnumerable<float> Facing(MeshData mesh)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var n = mesh.FaceNormal(t);
            // A triangle with no area has no normal, so its dot product would be 0 and fail both
            // facing checks.
            if (n == Vector3.Zero) continue;
            // The sphere is centred on the origin, so a triangle's centre is also its outward
            // direction.
            var centre = (mesh.Positions[mesh.Triangles[t * 3]] + mesh.Positions[mesh.Triangles[t * 3 + 1]] + mesh.Positions[mesh.Triangles[t * 3 + 2]]) / 3f;
            yield return Vector3.Dot(n, Vector3.Normalize(centre));
        }
    }

    [Fact]
    public void A_built_sphere_faces_outwards_and_flipping_turns_winding_and_normals_inwards()
    {
        var mesh = SphereMeshBuilder.Build(2f, 24, 12);
        Assert.All(Facing(mesh), d => Assert.True(d > 0.5f));
        Assert.All(mesh.Positions.Zip(mesh.Normals), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0));

        mesh.FlipInsideOut();

        Assert.All(Facing(mesh), d => Assert.True(d < -0.5f));
        Assert.All(mesh.Positions.Zip(mesh.Normals), p => Assert.True(Vector3.Dot(p.First, p.Second) < 0));
        // Flipping may change only winding and normals; the vertices must stay at radius 2.
        Assert.All(mesh.Positions, p => Assert.Equal(2f, p.Length(), 3));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]   // middle of the image: straight ahead
    [InlineData(0.75f, 0.5f, 1f, 0f, 0f)]  // a quarter to the right: +X
    [InlineData(0.25f, 0.5f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0f)]     // top row: straight up
    [InlineData(0.0f, 0.5f, 0f, 0f, -1f)]  // the seam is behind
    public void Panorama_uvs_map_to_the_directions_a_viewer_expects(float u, float v, float x, float y, float z)
    {
        var d = EquirectMapping.ToDirection(u, v);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), d) < 1e-4f, $"{d}");
        // The way back is ambiguous at the edges: at v = 0 every u gives straight up, and u = 0
        // and u = 1 both give the seam behind.
        if (v is > 0f and < 1f && u > 0f)
        {
            var back = EquirectMapping.ToUv(d);
            Assert.Equal(u, back.X, 4);
            Assert.Equal(v, back.Y, 4);
        }
    }

    [Fact]
    public void A_patch_spans_its_part_of_the_panorama_with_its_own_uvs()
    {
        var patch = new UvRect(0.5f, 0f, 1f, 0.5f);
        var mesh = SphereMeshBuilder.BuildPatch(patch, 1f, 8, 4);
        for (var k = 0; k < mesh.Positions.Length; k++)
        {
            // Patch uvs run 0 to 1 within the patch, so they are scaled into the whole panorama:
            // (0.5, 0.5) here becomes (0.75, 0.25).
            var global = new Vector2(patch.U0 + mesh.Uvs[k].X * patch.Width, patch.V0 + mesh.Uvs[k].Y * patch.Height);
            var expected = EquirectMapping.ToDirection(global.X, global.Y);
            Assert.True(Vector3.Distance(expected, mesh.Positions[k]) < 1e-4f);
        }
        Assert.Equal(0f, mesh.Uvs.Min(uv => uv.X));
        Assert.Equal(1f, mesh.Uvs.Max(uv => uv.Y));
    }
}
