using SkiaSharp;

namespace FieldTrip.ContentGen.Drawing;

/// <summary>
/// The DejaVu faces committed in content/fonts. Loaded from there rather than the system so that the
/// generated media look the same on every machine.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    private FontSet(SKTypeface[] faces, string hash) => (Regular, Bold, Oblique, BoldOblique, Hash) = (faces[0], faces[1], faces[2], faces[3], hash);

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }
    public SKTypeface Oblique { get; }
    public SKTypeface BoldOblique { get; }

    /// <summary>Hash of the font files: a changed font invalidates every cached output.</summary>
    public string Hash { get; }

    public static FontSet Load(string fontDir)
    {
        var faces = new SKTypeface[Files.Length];
        var hashInput = new List<string>();
        for (var i = 0; i < Files.Length; i++)
        {
            var path = Path.Combine(fontDir, Files[i]);
            if (!File.Exists(path)) throw new FileNotFoundException($"missing font {path}", path);
            faces[i] = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"cannot read font {path}");
            hashInput.Add(Files[i] + ":" + StableHash.OfFile(path));
        }
        return new FontSet(faces, StableHash.OfText(string.Join("\n", hashInput)));
    }

    public SKFont Font(float size, bool bold = false, bool oblique = false) =>
        new((bold, oblique) switch
        {
            (false, false) => Regular,
            (true, false) => Bold,
            (false, true) => Oblique,
            _ => BoldOblique,
        }, size)
        { Subpixel = true, Edging = SKFontEdging.Antialias };

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
        Oblique.Dispose();
        BoldOblique.Dispose();
    }
}
