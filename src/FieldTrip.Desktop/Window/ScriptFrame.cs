using FieldTrip.Desktop.Input;

namespace FieldTrip.Desktop.Window;

/// <summary>One frame of a <see cref="DesktopScript"/>: the input it stands in for and what else it asks.</summary>
public sealed class ScriptFrame
{
    public PointerSample Pointer { get; set; }

    public List<string> Keys { get; } = new();

    public string? Screenshot { get; set; }

    public bool Quit { get; set; }

    /// <summary>The window's close button, pressed.</summary>
    public bool CloseWindow { get; set; }
}
