using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Engine.RichText;
using FieldTrip.Engine.UI;
using Raylib_cs;
using EngineColor = FieldTrip.Engine.Rendering.Color;
using Image = FieldTrip.Engine.UI.Image;
using Text = FieldTrip.Engine.UI.Text;
using UiFontStyle = FieldTrip.Engine.UI.FontStyle;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Paints UI draw items in 2D: images in their final colour (a button's state tint and canvas-group
/// alpha included) or with their sprite (a sliced one in nine pieces), texts glyph by glyph from the engine's rich-text layout
/// with their coloured, bold, italic, sized and underlined runs. Where an element lands comes from
/// its own matrix, so one painter serves a world-space canvas (into its panel texture) and a
/// screen-space one (straight onto the screen).
/// </summary>
public sealed class CanvasPainter(FontSet fonts, RichTextProvider text, TextureCache textures)
{
    /// <summary>Moves when a picture that was put off has arrived (panels painted without it paint again).</summary>
    public int TexturesVersion => textures.Version;

    /// <summary>Moves when a picture asked for is put off to a later frame (what was painted lacks it).</summary>
    public int PicturesPutOff => textures.PutOffs;

    /// <summary>The keyboard focus's rectangle: a ring is painted round it on top of its canvas.</summary>
    public RectTransform? FocusRect { get; set; }

    /// <summary>The focus ring's colour, amber with a dark edge so that it shows on light and dark panels alike.</summary>
    public static readonly Color FocusColour = new(255, 196, 0, 255);

    /// <summary>Maps a world point to a pixel of the target (origin top left).</summary>
    public delegate Vector2 ToPixel(Vector3 world);

    /// <summary>
    /// Leaves out what lies wholly outside its mask (the pages of a paged view other than the one
    /// shown): the scissor would drop every pixel of it, but its pictures would be loaded and its
    /// quads sent all the same. Off while the drawing is scaled onto a target of another size,
    /// where the scissor and the drawing do not share pixels.
    /// </summary>
    public bool CullOutsideClip { get; set; } = true;

    /// <summary>Paints items [<paramref name="start"/>, <paramref name="end"/>) in order.</summary>
    public void Paint(List<UIDrawItem> items, int start, int end, ToPixel toPixel)
    {
        for (var i = start; i < end; i++)
        {
            var item = items[i];
            Rectangle? scissor = item.Clip is { } clip ? Scissor(PixelRect(clip.Transform.LocalToWorld, clip.Rect, toPixel)) : null;
            if (scissor is { } s && CullOutsideClip && item.Graphic is Image && !Overlaps(Bounds(item.LocalToWorld, item.Rect, toPixel), s)) continue;
            // (An image draws within its rectangle, sliced or kept to its aspect; a text may overflow
            // its, and is measured by its glyphs below.)
            if (scissor is { } r) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item, toPixel); break;
                case Text t: DrawText(t, item, toPixel, CullOutsideClip ? scissor : null); break;
            }
            if (scissor is not null) Raylib.EndScissorMode();
        }
        if (FocusRect is { IsDestroyed: false } focus && start < end && focus.GetComponentInParent<Canvas>()?.RootCanvas == items[start].Graphic.Canvas?.RootCanvas)
            DrawFocusRing(PixelRect(focus.Transform.LocalToWorld, focus.Rect, toPixel));
    }

    /// <summary>A ring a little outside <paramref name="r"/>, its width a share of the control's size.</summary>
    public static void DrawFocusRing(Rectangle r)
    {
        var thick = Math.Clamp(MathF.Min(r.Width, r.Height) * 0.08f, 3f, 12f);
        var outer = new Rectangle(r.X - 2 * thick, r.Y - 2 * thick, r.Width + 4 * thick, r.Height + 4 * thick);
        Raylib.DrawRectangleLinesEx(outer, thick * 0.5f, new Color(20, 20, 20, 230));
        Raylib.DrawRectangleLinesEx(new Rectangle(outer.X + thick * 0.5f, outer.Y + thick * 0.5f, outer.Width - thick, outer.Height - thick), thick, FocusColour);
    }

    /// <summary>True for an image that lies wholly outside its mask, which <see cref="Paint"/> leaves out.</summary>
    public static bool IsClippedOut(in UIDrawItem item, ToPixel toPixel) =>
        item is { Clip: { } clip, Graphic: Image } &&
        !Overlaps(Bounds(item.LocalToWorld, item.Rect, toPixel), Scissor(PixelRect(clip.Transform.LocalToWorld, clip.Rect, toPixel)));

    /// <summary>The pixels a local rectangle can cover, turned in its plane or not: the box round its four corners.</summary>
    private static Rectangle Bounds(in Matrix4x4 toWorld, Rect local, ToPixel toPixel)
    {
        var a = toPixel(Vector3.Transform(new Vector3(local.X, local.Y, 0), toWorld));
        var b = toPixel(Vector3.Transform(new Vector3(local.X + local.Width, local.Y, 0), toWorld));
        var c = toPixel(Vector3.Transform(new Vector3(local.X, local.Y + local.Height, 0), toWorld));
        var d = toPixel(Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0), toWorld));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rectangle(min, max - min);
    }

    /// <summary>The whole pixels the scissor keeps of a mask's rectangle.</summary>
    private static Rectangle Scissor(Rectangle r) => new((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>
    /// False only when <paramref name="drawn"/> lies wholly outside the (whole-pixel) scissor or
    /// just touches its edge: such a quad covers no pixel, nor any sample of one, that the
    /// scissor keeps. A paged view's next page lies edge to edge with the one shown, and was
    /// drawn (loading its pictures) for nothing. Overlaps under a hundredth of a pixel count as
    /// touching, so rounding in the page's placement does not bring it back.
    /// </summary>
    public static bool Overlaps(Rectangle drawn, Rectangle scissor) =>
        drawn.X + drawn.Width > scissor.X + EdgeTolerance && drawn.X < scissor.X + scissor.Width - EdgeTolerance &&
        drawn.Y + drawn.Height > scissor.Y + EdgeTolerance && drawn.Y < scissor.Y + scissor.Height - EdgeTolerance;

    private const float EdgeTolerance = 0.01f;

    /// <summary>The pixel rectangle of a local rectangle under <paramref name="toWorld"/>.</summary>
    private static Rectangle PixelRect(Matrix4x4 toWorld, Rect local, ToPixel toPixel)
    {
        var a = toPixel(Vector3.Transform(new Vector3(local.X, local.Y, 0), toWorld));
        var b = toPixel(Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0), toWorld));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min, max - min);
    }

    private void DrawImage(Image image, in UIDrawItem item, ToPixel toPixel)
    {
        var colour = ToRaylib(item.Color);
        var rect = image.DrawRect;
        var source = new Rectangle(0, 0, 1, 1);
        if (image.Type == ImageType.Filled)
        {
            // Horizontal and vertical fills; the radial ones show as a horizontal bar.
            var k = image.FillAmount;
            if (image.FillMethod == FillMethod.Vertical)
            {
                var h = rect.Height * k;
                rect = image.FillOrigin == 0 ? rect with { Height = h } : new Rect(rect.X, rect.Y + rect.Height - h, rect.Width, h);
                source = image.FillOrigin == 0 ? new Rectangle(0, 1 - k, 1, k) : new Rectangle(0, 0, 1, k);
            }
            else
            {
                var w = rect.Width * k;
                rect = image.FillOrigin == 0 ? rect with { Width = w } : new Rect(rect.X + rect.Width - w, rect.Y, w, rect.Height);
                source = image.FillOrigin == 0 ? new Rectangle(0, 0, k, 1) : new Rectangle(1 - k, 0, k, 1);
            }
        }
        var dest = PixelRect(item.LocalToWorld, rect, toPixel);
        if (image.ActiveSprite?.TexturePath is { } path)
        {
            var entry = textures.Get(path);
            var tex = entry.Texture;
            // A placeholder is drawn whole, so its file name stays readable.
            if (item.Slices is { } slices && !entry.IsPlaceholder)
            {
                DrawSliced(tex, slices, image, item, toPixel, colour);
                return;
            }
            var src = new Rectangle(source.X * tex.Width, source.Y * tex.Height, source.Width * tex.Width, source.Height * tex.Height);
            if (Turned(item.LocalToWorld, rect, toPixel) is { } turned)
                Raylib.DrawTexturePro(tex, src, turned.Dest, turned.Origin, turned.Degrees, colour);
            else Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, colour);
        }
        else if (Turned(item.LocalToWorld, rect, toPixel) is { } turned) Raylib.DrawRectanglePro(turned.Dest, turned.Origin, turned.Degrees, colour);
        else Raylib.DrawRectangleRec(dest, colour);
    }

    /// <summary>
    /// Where an image turned in its plane (a compass dial, a spinning ring) lands: its centre, size
    /// and angle on the target; null when it is upright, the common case, drawn as a plain rectangle.
    /// </summary>
    private static (Rectangle Dest, Vector2 Origin, float Degrees)? Turned(in Matrix4x4 toWorld, Rect local, ToPixel toPixel)
    {
        var topLeft = toPixel(Vector3.Transform(new Vector3(local.X, local.Y + local.Height, 0), toWorld));
        var topRight = toPixel(Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0), toWorld));
        var bottomLeft = toPixel(Vector3.Transform(new Vector3(local.X, local.Y, 0), toWorld));
        var across = topRight - topLeft;
        var degrees = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        if (MathF.Abs(degrees) < 0.05f) return null;
        var size = new Vector2(across.Length(), (bottomLeft - topLeft).Length());
        var centre = (topRight + bottomLeft) * 0.5f;
        return (new Rectangle(centre, size), size * 0.5f, degrees);
    }

    /// <summary>The nine pieces as nine quads; corners 1:1 with the border, so their look survives any size.</summary>
    private static void DrawSliced(Texture2D tex, NineSlice slices, Image image, in UIDrawItem item, ToPixel toPixel, Color colour)
    {
        var picture = slices.PictureSize;
        // A picture whose size the content could not read (not a PNG) is measured by its texture.
        if (picture.X <= 0 || picture.Y <= 0)
        {
            picture = new Vector2(tex.Width, tex.Height);
            slices = NineSlice.Of(picture, image.ActiveSprite!.Border, item.Rect, image.SliceScale);
        }
        // The texture may have been shrunk to the GPU's limit: source rectangles are in the picture's pixels.
        float kx = tex.Width / picture.X, ky = tex.Height / picture.Y;
        for (var i = 0; i < NineSlice.Count; i++)
        {
            var patch = slices[i];
            if (patch.IsEmpty) continue;
            var s = patch.Source;
            // The picture's rows count from the bottom, the texture's from the top.
            var src = new Rectangle(s.X * kx, (picture.Y - s.Y - s.Height) * ky, s.Width * kx, s.Height * ky);
            Raylib.DrawTexturePro(tex, src, PixelRect(item.LocalToWorld, patch.Destination, toPixel), Vector2.Zero, 0f, colour);
        }
    }

    private void DrawText(Text label, in UIDrawItem item, ToPixel toPixel, Rectangle? scissor)
    {
        // The layout the text hit-tests against is the one to draw; a text with none takes ours.
        if (label.LayoutProvider is null && Text.DefaultLayoutProvider is null) label.LayoutProvider = text;
        var provider = (label.LayoutProvider ?? Text.DefaultLayoutProvider) as RichTextProvider;
        if (provider is null)
        {
            provider = text;
            provider.Rebuild(label);
        }
        var layout = provider.LayoutOf(label);
        var metrics = provider.Metrics;
        if (layout.Source is not { } parsed || layout.Glyphs.Length == 0) return;
        var origin = RichTextProvider.Origin(label, layout);
        var m = item.LocalToWorld;
        // A static helper rather than a local function turned into a delegate: the captured locals
        // would be moved to the heap on every text drawn, every frame, for screen-space canvases.
        Vector2 Pixel(float x, float y) => PixelOf(toPixel, origin, m, x, y);

        // Pixels per UI unit of this text, from how its box maps.
        var unit = Vector2.Distance(Pixel(0, 0), Pixel(1, 0));
        if (unit <= 0) return;
        if (scissor is { } keep && !Overlaps(GlyphBounds(layout, origin, m, toPixel), keep)) return;
        var rectHeight = item.Rect.Height;
        var truncate = label.Overflow == TextOverflow.Truncate;
        var extra = (label.FontStyle.HasFlag(UiFontStyle.Bold) ? FontFace.Bold : 0) | (label.FontStyle.HasFlag(UiFontStyle.Italic) ? FontFace.Italic : 0);
        var runs = parsed.Runs;
        var lines = layout.Lines;
        foreach (ref readonly var glyph in layout.Glyphs)
        {
            if (glyph.CodePoint is ' ' or '\t' or 0x200B or 0x200D) continue;
            var line = lines[glyph.Line];
            if (truncate && line.Top + line.Height > rectHeight + 0.5f) continue;
            var style = runs[glyph.RunIndex].Style;
            var face = style.Face | extra;
            var vm = metrics.GetVerticalMetrics(glyph.Size, face);
            // Raylib sizes a font by ascender to descender, the layout by the em square.
            var raySize = (vm.Ascent + vm.Descent) * unit;
            var at = Pixel(glyph.X, glyph.Y - vm.Ascent);
            Raylib.DrawTextCodepoint(fonts[FaceOf(face)], glyph.CodePoint, at, raySize, RunColour(style, item.Color));
        }
        var underlineAll = label.FontStyle.HasFlag(UiFontStyle.Underline);
        foreach (ref readonly var u in layout.Underlines) Underline(u.Bounds, runs[u.RunIndex].Style, item.Color, toPixel, origin, m);
        if (underlineAll)
            foreach (ref readonly var line in lines)
            {
                if (line.GlyphCount == 0) continue;
                var vm = metrics.GetVerticalMetrics(label.FontSize, extra);
                Underline(new LayoutRect(line.X, line.Baseline + vm.UnderlineOffset, line.Width, vm.UnderlineThickness), default, item.Color, toPixel, origin, m);
            }
    }

    /// <summary>
    /// Where a layout's glyphs can land, in pixels: its lines' extent, grown on every side by its
    /// tallest line, which covers what a glyph draws past its advance (an italic's lean, a tall accent).
    /// </summary>
    private static Rectangle GlyphBounds(RichTextLayout layout, Vector2 origin, in Matrix4x4 m, ToPixel toPixel)
    {
        float left = 0, right = layout.Width, grow = 0;
        foreach (ref readonly var line in layout.Lines)
        {
            left = MathF.Min(left, line.X);
            right = MathF.Max(right, line.X + line.Width);
            grow = MathF.Max(grow, line.Height);
        }
        var a = PixelOf(toPixel, origin, m, left - grow, -grow);
        var b = PixelOf(toPixel, origin, m, right + grow, -grow);
        var c = PixelOf(toPixel, origin, m, left - grow, layout.Height + grow);
        var d = PixelOf(toPixel, origin, m, right + grow, layout.Height + grow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        return new Rectangle(min, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) - min);
    }

    private static Vector2 PixelOf(ToPixel toPixel, Vector2 origin, in Matrix4x4 m, float x, float y) =>
        toPixel(Vector3.Transform(new Vector3(origin.X + x, origin.Y - y, 0), m));

    private static void Underline(LayoutRect bounds, in TextStyle style, EngineColor colour, ToPixel toPixel, Vector2 origin, in Matrix4x4 m)
    {
        var a = PixelOf(toPixel, origin, m, bounds.X, bounds.Y);
        var b = PixelOf(toPixel, origin, m, bounds.Right, bounds.Bottom);
        var min = Vector2.Min(a, b);
        var size = Vector2.Max(Vector2.Max(a, b) - min, new Vector2(1, 1.5f));
        Raylib.DrawRectangleRec(new Rectangle(min, size), RunColour(style, colour));
    }

    private static Demo.FontStyle FaceOf(FontFace face) =>
        (face & FontFace.Bold) != 0 ? Demo.FontStyle.Bold : (face & FontFace.Italic) != 0 ? Demo.FontStyle.Italic : Demo.FontStyle.Regular;

    /// <summary>A run's own colour (with the element's alpha), else the element's colour.</summary>
    public static Color RunColour(in TextStyle style, EngineColor element)
    {
        if (style.Color is not { } c) return ToRaylib(element);
        return new Color(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * element.A), 0, 255));
    }

    public static Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
