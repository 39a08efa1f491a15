using System.Numerics;
using FieldTrip.Desktop.Rendering;
using Raylib_cs;
using Transform = FieldTrip.Engine.Objects.Transform;

namespace FieldTrip.Desktop.Demo;

/// <summary>
/// A flat panel in the world: its content is drawn once into an offscreen texture at a fixed pixel
/// size, then shown as a quad where its transform puts it. Text stays sharp from where the eye is
/// without re-laying it out every frame.
/// </summary>
public sealed class WorldPanel : IDisposable
{
    private readonly RenderTexture2D _target;

    public WorldPanel(int pixelWidth, int pixelHeight, Vector2 worldSize)
    {
        _target = Raylib.LoadRenderTexture(pixelWidth, pixelHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Repeating would bleed the top row into the bottom edge under bilinear filtering.
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        WorldSize = worldSize;
    }

    public Vector2 WorldSize { get; }

    public int PixelWidth => _target.Texture.Width;

    public int PixelHeight => _target.Texture.Height;

    /// <summary>Redraws the content; <paramref name="draw"/> paints in panel pixels, origin top left.</summary>
    public void Paint(Action draw)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Blank);
        draw();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the quad; call inside 3D mode. The face toward the panel's -Z is its front.</summary>
    public void Draw(Transform transform)
    {
        var c = transform.Position;
        var right = transform.Right * (WorldSize.X / 2f);
        var up = transform.Up * (WorldSize.Y / 2f);
        var topLeft = GpuMesh.ToGl(c - right + up);
        var topRight = GpuMesh.ToGl(c + right + up);
        var bottomRight = GpuMesh.ToGl(c + right - up);
        var bottomLeft = GpuMesh.ToGl(c - right - up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Offscreen targets are stored bottom row first, so the top of the panel is t = 1.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where a ray meets the panel's rectangle, if it does.</summary>
    public Vector3? Hit(Transform transform, Vector3 origin, Vector3 direction)
    {
        var normal = transform.Forward;
        var denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        var t = Vector3.Dot(transform.Position - origin, normal) / denom;
        if (t <= 0) return null;
        var p = origin + direction * t;
        var local = p - transform.Position;
        return MathF.Abs(Vector3.Dot(local, transform.Right)) <= WorldSize.X / 2f && MathF.Abs(Vector3.Dot(local, transform.Up)) <= WorldSize.Y / 2f
            ? p : null;
    }

    /// <summary>A world point on the panel in panel pixels, origin top left.</summary>
    public Vector2 ToPixel(Transform transform, Vector3 world)
    {
        var local = world - transform.Position;
        return new Vector2(
            (Vector3.Dot(local, transform.Right) / WorldSize.X + 0.5f) * PixelWidth,
            (0.5f - Vector3.Dot(local, transform.Up) / WorldSize.Y) * PixelHeight);
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
