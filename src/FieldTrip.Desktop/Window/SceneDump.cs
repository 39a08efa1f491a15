using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.RichText;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// What the participant sees, as data: the active scene, the loaded scenes and every visible text.
/// It is read from the same draw list the window paints, so a text hidden by its object, its
/// canvas group or a clipping mask is left out here too, with or without a window.
/// </summary>
public sealed record SceneDump(string? ActiveScene, IReadOnlyList<string> LoadedScenes, IReadOnlyList<VisibleText> Texts)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // A file for people and tests to read, never embedded in a page: accents stay readable.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The texts that contain <paramref name="fragment"/> (ordinal, case-sensitive).</summary>
    public IEnumerable<VisibleText> Containing(string fragment) => Texts.Where(t => t.Text.Contains(fragment, StringComparison.Ordinal));

    public static SceneDump Take(GameHost host)
    {
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(host, items);
        var screen = Screen.For(host);
        var camera = Camera.Main(host);
        var parsed = new ParsedText();
        var texts = new List<VisibleText>();
        foreach (var item in items)
        {
            if (item.Graphic is not Text text) continue;
            var words = Words(text, parsed);
            if (string.IsNullOrWhiteSpace(words)) continue;
            var box = PixelBox(item.Rect, item.LocalToWorld, item.ScreenSpace, camera, screen.Height);
            if (item.Clip is { } clip && box is { } b && PixelBox(clip.Rect, clip.Transform.LocalToWorld, item.ScreenSpace, camera, screen.Height) is { } c
                && (b.X >= c.X + c.W || c.X >= b.X + b.W || b.Y >= c.Y + c.H || c.Y >= b.Y + b.H))
                continue;
            var canvas = text.Canvas?.RootCanvas.GameObject;
            texts.Add(new VisibleText(words, canvas?.Path ?? "", text.GameObject.Path, text.GameObject.Scene.Name,
                item.ScreenSpace, box?.X, box?.Y, box?.W, box?.H));
        }
        var loaded = host.Scenes.LoadedScenes.Select(s => s.Name).ToArray();
        return new SceneDump(host.Scenes.ActiveScene?.Name, loaded, texts);
    }

    private static string Words(Text text, ParsedText parsed)
    {
        if (!text.RichText) return text.Value;
        RichTextParser.Parse(text.Value, parsed);
        return parsed.Text;
    }

    // The rectangle's corners in window pixels, top-left origin; null when a corner is behind the camera.
    private static (float X, float Y, float W, float H)? PixelBox(Rect rect, Matrix4x4 toWorld, bool screenSpace, Camera? camera, int screenHeight)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ReadOnlySpan<Vector2> local = [rect.Min, new(rect.X + rect.Width, rect.Y), rect.Max, new(rect.X, rect.Y + rect.Height)];
        for (var i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(new Vector3(local[i], 0f), toWorld);
            if (screenSpace)
            {
                corners[i] = new Vector2(world.X, screenHeight - world.Y);
                continue;
            }
            if (camera is null) return null;
            var pixel = camera.WorldToScreenPoint(world);
            if (pixel.Z <= 0f) return null;
            corners[i] = new Vector2(pixel.X, screenHeight - pixel.Y);
        }
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (MathF.Round(min.X, 1), MathF.Round(min.Y, 1), MathF.Round(max.X - min.X, 1), MathF.Round(max.Y - min.Y, 1));
    }
}
