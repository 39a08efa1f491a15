using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Localization;
using Raylib_cs;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// What the window shows while quitting waits for answers still on their way to REDCap: one
/// line in the participant's language on a dark screen, drawn a frame at a time, so the
/// window answers instead of freezing until the wait ends.
/// </summary>
internal sealed class SavingNotice(GameHost host) : IDisposable
{
    public const string Key = "saving_answers";
    private const string Fallback = "Saving your answers…";
    private FontSet? _fonts;

    /// <summary>Set while the loop is between its begin and end of drawing: a quit asked for there waits without drawing.</summary>
    public bool InFrame { get; set; }

    public void DrawFrame()
    {
        if (InFrame)
        {
            Thread.Sleep(5);
            return;
        }
        _fonts ??= new FontSet(host.Options.ContentRoot, 40, host.Log.Error);
        LocalizationSystem.Host ??= host;
        var text = LocalizationSystem.GetLocalizedValue(Key) is { } t && t != Key ? t : Fallback;
        var font = _fonts[FontStyle.Regular];
        var size = Raylib.MeasureTextEx(font, text, _fonts.Size, 0);
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 16, 20, 255));
        Raylib.DrawTextEx(font, text, new Vector2((w - size.X) / 2, (h - size.Y) / 2), _fonts.Size, 0, Color.RayWhite);
        Raylib.EndDrawing();
    }

    public void Dispose() => _fonts?.Dispose();
}
