using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>True when the triangle is clockwise seen from <paramref name="eye"/> (a front face in a left-handed space).</summary>
    private static bool FrontFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        // Read in a left-handed space, the cross product of a clockwise triangle points at its viewer.
        return Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0;
    }

    [Fact]
    public void The_sphere_faces_out_until_it_is_flipped()
    {
        var mesh = Primitives.UvSphere(10, 24, 12);
        var v = mesh.Vertices;
        var tris = mesh.GetTriangles(0);
        var outsideEye = new Vector3(0, 0, -100);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-8f) continue; // degenerate at the poles
            var centre = (a + b + c) / 3;
            // Seen from the centre every face is a back face; seen from just outside it, a front face.
            Assert.False(FrontFacing(a, b, c, Vector3.Zero));
            Assert.True(FrontFacing(a, b, c, centre * 1.5f));
        }
        Assert.All(mesh.Normals.Zip(v), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0));
        Assert.True(FrontFacing(Primitives.Quad().Vertices[0], Primitives.Quad().Vertices[2], Primitives.Quad().Vertices[1], outsideEye));
    }

    [Fact]
    public void A_sphere_turned_inside_out_leaves_the_next_sphere_of_that_size_facing_out()
    {
        var first = Primitives.UvSphere(10, 24, 12);
        var tris = first.GetTriangles(0);
        for (var i = 0; i < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        first.SetTriangles(tris, 0);
        first.Normals = first.Normals.Select(n => -n).ToArray();

        var second = Primitives.UvSphere(10, 24, 12);

        Assert.NotSame(first, second);
        Assert.Equal(first.Vertices, second.Vertices);
        Assert.NotEqual(first.GetTriangles(0), second.GetTriangles(0));
        Assert.All(second.Normals.Zip(second.Vertices), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0, 0, 1)]     // the middle of the panorama looks north, along +Z
    [InlineData(0.75f, 0.5f, 1, 0, 0)]    // a quarter to the right is east, +X
    [InlineData(0.5f, 1f, 0, 1, 0)]       // the top row is straight up
    public void Texture_coordinates_follow_the_heading(float u, float v, float x, float y, float z)
    {
        var mesh = Primitives.UvSphere(1, 8, 4);
        var index = Array.FindIndex(mesh.Uv, p => Math.Abs(p.X - u) < 1e-4 && Math.Abs(p.Y - v) < 1e-4);
        Assert.True(index >= 0);
        var p = mesh.Vertices[index];
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }
}
