using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Kit;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// The window's close button during the trip asks first: it opens the trip's "Leave the trip?"
/// dialog, and quits only when there is none (the menu) or when it is already showing (a second
/// press). Ctrl+Q still quits at once.
/// </summary>
public static class CloseRequest
{
    public const string DialogName = "Alert";

    /// <summary>True when the run should end now; false when the leave dialog opened instead.</summary>
    public static bool Quits(GameHost host)
    {
        foreach (var manager in host.FindObjectsOfType<DialogManager>())
        {
            if (manager.IsOpen) return true;
            if (!manager.dialogs.Exists(d => d.name == DialogName)) continue;
            manager.Open(DialogName);
            return !manager.IsOpen;
        }
        return true;
    }
}
