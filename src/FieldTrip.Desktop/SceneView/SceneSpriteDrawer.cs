using System.Numerics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Draws sprite renderers as quads in the 3D scene: the picture centred on the object, in its x-y
/// plane, at its drawn size times the object's scale, seen from either side, tinted by its colour
/// and flipped as it says.
/// </summary>
public static class SceneSpriteDrawer
{
    /// <summary>Draws each visible sprite; call inside 3D mode.</summary>
    public static void Draw(List<SpriteRenderer> sprites, TextureCache textures)
    {
        if (sprites.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in sprites)
        {
            if (!s.IsVisible || s.Sprite?.TexturePath is not { } path) continue;
            var half = s.DrawnSize * 0.5f;
            if (half.X <= 0 || half.Y <= 0) continue;
            var m = s.Transform.LocalToWorld;
            Vector3 Corner(float x, float y) => GpuMesh.ToGl(Vector3.Transform(new Vector3(x, y, 0), m));
            float u0 = s.FlipX ? 1 : 0, u1 = 1 - u0, v0 = s.FlipY ? 0 : 1, v1 = 1 - v0;
            Rlgl.SetTexture(textures.Get(path).Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var tint = CanvasPainter.ToRaylib(s.Color);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Vertex(Corner(-half.X, -half.Y), u0, v0);
            Vertex(Corner(half.X, -half.Y), u1, v0);
            Vertex(Corner(half.X, half.Y), u1, v1);
            Vertex(Corner(-half.X, half.Y), u0, v1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What the sprites show, folded into one number for the frame's signature.</summary>
    public static int Signature(List<SpriteRenderer> sprites)
    {
        var hash = new HashCode();
        foreach (var s in sprites)
        {
            if (!s.IsVisible) continue;
            hash.Add(s.Sprite);
            hash.Add(s.DrawnSize);
            hash.Add(s.Color);
            hash.Add(s.FlipX);
            hash.Add(s.FlipY);
            hash.Add(s.Transform.LocalToWorld);
        }
        return hash.ToHashCode();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
