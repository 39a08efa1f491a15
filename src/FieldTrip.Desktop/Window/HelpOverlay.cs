using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Localization;
using Raylib_cs;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// The one help the window offers, in desktop terms: what the mouse, the keys and a gamepad do.
/// F1 opens and closes it, and a small hint in a corner says so all the time. Its lines are rows of
/// the narration sheet, in the narration's language; a content folder without them (the renderer
/// demo) gets the English ones written here.
/// </summary>
public sealed class HelpOverlay : IDisposable
{
    public const string TitleKey = "\"HELP_TITLE\"";
    public const string HintKey = "\"HELP_HINT\"";

    /// <summary>The lines in order, with the English each falls back to.</summary>
    public static readonly IReadOnlyList<(string Key, string English)> Lines =
    [
        ("\"HELP_LOOK\"", "Look around: drag with the mouse, either button held."),
        ("\"HELP_CLICK\"", "Press a button or a coloured word: click it."),
        ("\"HELP_KEYS\"", "No mouse? Tab, Shift+Tab or the arrow keys move the yellow frame, and Enter or Space presses."),
        ("\"HELP_PAD\"", "Gamepad: the D-pad moves the yellow frame, A presses."),
        ("\"HELP_WINDOW\"", "F11 full screen · F3 frame times · Ctrl+Q quit"),
        ("\"HELP_CLOSE\"", "Press F1 again to close this help."),
    ];

    private readonly GameHost _host;
    private FontSet? _fonts;
    private Dictionary<string, string[]>? _sheet;

    public HelpOverlay(GameHost host) => _host = host;

    public bool Visible { get; set; }

    /// <summary>A line's text in the narration's current language.</summary>
    public string Text(string key, string english)
    {
        _sheet ??= _host.Resources.LoadText(NarrationSheet.SheetName) is { } text ? NarrationSheet.Read(text).Table : new Dictionary<string, string[]>();
        if (!_sheet.TryGetValue(key, out var pair)) return english;
        var prefs = _host.Prefs;
        var englishFirst = !prefs.HasKey(TextLocalizerUI.PreferenceKey) || prefs.GetInt(TextLocalizerUI.PreferenceKey) == 1;
        return englishFirst ? pair[0] : pair[1];
    }

    /// <summary>Loads the fonts and the texts before the first frame, which has the first scene to draw.</summary>
    public FontSet Prepare()
    {
        _fonts ??= new FontSet(_host.Resources.ContentRoot, 48, _host.Log.Error);
        _sheet ??= _host.Resources.LoadText(NarrationSheet.SheetName) is { } text ? NarrationSheet.Read(text).Table : new Dictionary<string, string[]>();
        return _fonts;
    }

    public void Draw(int width, int height)
    {
        var fonts = Prepare();
        var small = Math.Max(16f, height / 42f);
        var hint = Text(HintKey, "F1 Help");
        var hintSize = Raylib.MeasureTextEx(fonts[FontStyle.Bold], hint, small, 0);
        var at = new Vector2(width - hintSize.X - small, height - hintSize.Y - small * 0.6f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - small * 0.4f, at.Y - small * 0.2f, hintSize.X + small * 0.8f, hintSize.Y + small * 0.4f), 0.3f, 6, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(fonts[FontStyle.Bold], hint, at, small, 0, Color.RayWhite);
        if (!Visible) return;

        var size = Math.Max(18f, height / 34f);
        var lineHeight = size * 1.5f;
        var box = new Vector2(Math.Min(width - 2 * size, size * 34), lineHeight * (Lines.Count + 2));
        var origin = new Vector2((width - box.X) / 2, (height - box.Y) / 2);
        Raylib.DrawRectangleRounded(new Rectangle(origin, box), 0.06f, 8, new Color(12, 24, 36, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(origin, box), 0.06f, 8, 2f, new Color(255, 196, 0, 255));
        var y = origin.Y + size * 0.6f;
        Raylib.DrawTextEx(fonts[FontStyle.Bold], Text(TitleKey, "Help"), new Vector2(origin.X + size, y), size * 1.2f, 0, new Color(255, 196, 0, 255));
        y += lineHeight * 1.3f;
        foreach (var (key, english) in Lines)
        {
            Raylib.DrawTextEx(fonts[FontStyle.Regular], Text(key, english), new Vector2(origin.X + size, y), size, 0, Color.RayWhite);
            y += lineHeight;
        }
    }

    public void Dispose() => _fonts?.Dispose();
}
