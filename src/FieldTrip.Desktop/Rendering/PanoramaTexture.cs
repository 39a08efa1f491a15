using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// An equirectangular panorama on the GPU: one mipmapped texture, or tiles when the image is wider
/// than the GPU's limit. Mipmaps matter here: at 1280×720 an 8192-wide panorama puts about two
/// texels under each pixel, which shimmers without them.
/// </summary>
public sealed class PanoramaTexture : IDisposable
{
    private readonly List<(Texture2D Texture, PanoramaTile Tile)> _tiles = new();

    private PanoramaTexture(int width, int height, string source, bool isPlaceholder)
    {
        Width = width;
        Height = height;
        Source = source;
        IsPlaceholder = isPlaceholder;
    }

    public int Width { get; }

    public int Height { get; }

    public string Source { get; }

    /// <summary>True when the file was missing or unreadable and a grey stand-in naming it is shown.</summary>
    public bool IsPlaceholder { get; }

    public IReadOnlyList<(Texture2D Texture, PanoramaTile Tile)> Tiles => _tiles;

    /// <summary>Milliseconds spent decoding the file (0 for an image handed over).</summary>
    public double DecodeMilliseconds { get; private set; }

    /// <summary>Milliseconds spent uploading and building mipmaps.</summary>
    public double UploadMilliseconds { get; private set; }

    /// <summary>Uploads <paramref name="image"/> (the caller keeps and unloads it).</summary>
    public static unsafe PanoramaTexture FromImage(Image image, int maxTextureSize, string source = "generated", bool isPlaceholder = false)
    {
        var rgba = image;
        var converted = image.Format is not (PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedR8G8B8);
        if (converted)
        {
            rgba = Raylib.ImageCopy(image);
            Raylib.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
        }
        var bpp = rgba.Format == PixelFormat.UncompressedR8G8B8 ? 3 : 4;
        var pano = FromPixels((byte*)rgba.Data, (long)rgba.Width * bpp, bpp, rgba.Width, rgba.Height, maxTextureSize, source, isPlaceholder);
        if (converted) Raylib.UnloadImage(rgba);
        return pano;
    }

    private static unsafe PanoramaTexture FromPixels(byte* pixels, long stride, int bpp, int width, int height, int maxTextureSize, string source, bool isPlaceholder)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var pano = new PanoramaTexture(width, height, source, isPlaceholder);
        var plan = PanoramaTiling.Plan(width, height, maxTextureSize);
        foreach (var tile in plan)
        {
            var tex = MipChain.Upload(pixels, stride, bpp, tile.X, tile.Y, tile.Width, tile.Height);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            // One texture wraps round at the seam behind the viewer; tiles must not bleed into each other.
            Raylib.SetTextureWrap(tex, plan.Count == 1 ? TextureWrap.Repeat : TextureWrap.Clamp);
            pano._tiles.Add((tex, tile));
        }
        pano.UploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return pano;
    }

    /// <summary>A whole panorama already on the GPU as one texture; this takes it over.</summary>
    public static PanoramaTexture FromTexture(Texture2D texture, string source, double decodeMilliseconds, double uploadMilliseconds)
    {
        var pano = new PanoramaTexture(texture.Width, texture.Height, source, false)
        {
            DecodeMilliseconds = decodeMilliseconds,
            UploadMilliseconds = uploadMilliseconds,
        };
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        pano._tiles.Add((texture, PanoramaTiling.Plan(texture.Width, texture.Height, Math.Max(texture.Width, texture.Height))[0]));
        return pano;
    }

    /// <summary>
    /// Loads a panorama file; when it is missing or cannot be decoded, logs an error naming it and
    /// returns a grey placeholder with the file name written where the viewer looks first.
    /// </summary>
    /// <param name="neededWidth">Texels across the window can show (see <see cref="PanoramaDecoder.NeededWidth"/>); null keeps the full size.</param>
    public static PanoramaTexture Load(string path, int maxTextureSize, Action<string> logError, int? neededWidth = null)
    {
        using var decoded = DecodedPanorama.Decode(path, neededWidth);
        return Upload(decoded, maxTextureSize, logError);
    }

    /// <summary>Puts a panorama decoded elsewhere on the GPU (on the GL thread), or its placeholder.</summary>
    public static unsafe PanoramaTexture Upload(DecodedPanorama decoded, int maxTextureSize, Action<string> logError)
    {
        var path = decoded.Path;
        if (decoded.Bitmap is { } bitmap)
        {
            var pano = FromPixels((byte*)bitmap.GetPixels(), bitmap.RowBytes, 4, bitmap.Width, bitmap.Height, maxTextureSize, path, false);
            pano.DecodeMilliseconds = decoded.DecodeMilliseconds;
            return pano;
        }
        logError(decoded.Error ?? $"Cannot decode the panorama {path}: showing a grey placeholder.");

        var grey = Placeholder(Path.GetFileName(path));
        var placeholder = FromImage(grey, maxTextureSize, path, isPlaceholder: true);
        Raylib.UnloadImage(grey);
        return placeholder;
    }

    public static Image Placeholder(string label)
    {
        var image = Raylib.GenImageColor(2048, 1024, new Color(128, 128, 128, 255));
        var size = 40;
        var width = Raylib.MeasureText(label, size);
        Raylib.ImageDrawText(ref image, label, 1024 - width / 2, 512 - size / 2, size, Color.White);
        return image;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _tiles) Raylib.UnloadTexture(tex);
        _tiles.Clear();
    }
}
