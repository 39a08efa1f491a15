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

    /// <summary>Uploads <paramref name="image"/> (the caller keeps and unloads it).</summary>
    public static PanoramaTexture FromImage(Image image, int maxTextureSize, string source = "generated", bool isPlaceholder = false)
    {
        var pano = new PanoramaTexture(image.Width, image.Height, source, isPlaceholder);
        var plan = PanoramaTiling.Plan(image.Width, image.Height, maxTextureSize);
        foreach (var tile in plan)
        {
            Texture2D tex;
            if (plan.Count == 1) tex = Raylib.LoadTextureFromImage(image);
            else
            {
                var part = Raylib.ImageFromImage(image, new Rectangle(tile.X, tile.Y, tile.Width, tile.Height));
                tex = Raylib.LoadTextureFromImage(part);
                Raylib.UnloadImage(part);
            }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            // One texture wraps round at the seam behind the viewer; tiles must not bleed into each other.
            Raylib.SetTextureWrap(tex, plan.Count == 1 ? TextureWrap.Repeat : TextureWrap.Clamp);
            pano._tiles.Add((tex, tile));
        }
        return pano;
    }

    /// <summary>
    /// Loads a panorama file; when it is missing or cannot be decoded, logs an error naming it and
    /// returns a grey placeholder with the file name written where the viewer looks first.
    /// </summary>
    public static PanoramaTexture Load(string path, int maxTextureSize, Action<string> logError)
    {
        if (File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pano = FromImage(image, maxTextureSize, path);
                Raylib.UnloadImage(image);
                return pano;
            }
            logError($"Cannot decode the panorama {path}: showing a grey placeholder.");
        }
        else logError($"The panorama {path} does not exist: showing a grey placeholder.");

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
