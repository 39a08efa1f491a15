using Raylib_cs;

namespace FieldTrip.Desktop.Demo;

/// <summary>
/// DejaVu Sans in its regular, bold and oblique faces, loaded with the Latin-1 range so Spanish
/// (ñ á é í ó ú ¿ ¡) draws. A missing face is logged by name and drawn in Raylib's built-in font.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly Dictionary<FontStyle, Font> _fonts = new();

    public FontSet(string contentRoot, int size, Action<string> logError)
    {
        Size = size;
        var codepoints = Codepoints();
        foreach (var (style, file) in new[] { (FontStyle.Regular, "DejaVuSans.ttf"), (FontStyle.Bold, "DejaVuSans-Bold.ttf"), (FontStyle.Italic, "DejaVuSans-Oblique.ttf") })
        {
            var path = Locate(contentRoot, file);
            Font font = default;
            if (path is not null) font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (path is null || !Raylib.IsFontValid(font) || font.GlyphCount < codepoints.Length / 2)
            {
                logError($"Cannot load the font {file}: drawing with the built-in font.");
                font = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[style] = font;
        }
    }

    public int Size { get; }

    public Font this[FontStyle style] => _fonts[style];

    /// <summary>content/fonts first, then the system's DejaVu (Debian fonts-dejavu-core).</summary>
    public static string? Locate(string contentRoot, string file)
    {
        foreach (var dir in new[] { Path.Combine(contentRoot, "fonts"), "/usr/share/fonts/truetype/dejavu" })
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange("–—‘’“”…•€".Select(ch => (int)ch));
        return list.ToArray();
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
