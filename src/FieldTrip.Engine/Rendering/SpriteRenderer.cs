using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>A picture drawn in 3D on the object's x-y plane, one unit per 100 pixels unless sized.</summary>
public sealed class SpriteRenderer : Renderer
{
    public const float PixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Drawn size in local units; the sprite's native size when not set.</summary>
    public Vector2? Size { get; set; }

    public Vector2 DrawnSize => Size ?? (Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) / PixelsPerUnit);
}
