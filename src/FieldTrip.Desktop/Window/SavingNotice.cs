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
public sealed class SavingNotice(GameHost host) : IDisposable
{
    public const string Key = "saving_answers";
    private const string Fallback = "Saving your answers…";
    private FontSet? _fonts;

    /// <summary>Set while the loop is between its begin and end of drawing: a quit asked for there waits without drawing.</summary>
    public bool InFrame { get; set; }

    /// <summary>The line in the current language, from the sheet.</summary>
    public string Text
    {
        get
        {
            LocalizationSystem.Host ??= host;
            return LocalizationSystem.GetLocalizedValue(Key) is { } t && t != Key ? t : Fallback;
        }
    }

    /// <summary>Draws one whole frame of the notice; called over and over while quitting waits.</summary>
    public void DrawFrame()
    {
        if (InFrame)
        {
            Thread.Sleep(5);
            return;
        }
        Raylib.BeginDrawing();
        Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }

    /// <summary>The notice, centred on a dark screen of the given size.</summary>
    public void Draw(int width, int height)
    {
        _fonts ??= new FontSet(host.Options.ContentRoot, 40, host.Log.Error);
        var text = Text;
        var font = _fonts[FontStyle.Regular];
        var size = Raylib.MeasureTextEx(font, text, _fonts.Size, 0);
        Raylib.ClearBackground(new Color(12, 16, 20, 255));
        Raylib.DrawTextEx(font, text, new Vector2((width - size.X) / 2, (height - size.Y) / 2), _fonts.Size, 0, Color.RayWhite);
    }

    public void Dispose() => _fonts?.Dispose();
}
