using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Opening the question panel hides the menu's master button; only <see cref="ButtonToggle.MasterButtonON"/>
/// brings it back. A scene whose controls open the panel but none of which calls that on the same
/// menu leaves the participant without the menu once the panel closes.
/// </summary>
public sealed class QuestionPanelWayBackCheck : IContentCheck
{
    private static readonly string[] Hiding = [nameof(ButtonToggle.ToggleQuestionPanel), nameof(ButtonToggle.ShowQuestionPanel)];

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var toMenu = context.Connections.Where(c => c.Target?.ClrType == typeof(ButtonToggle)).ToList();
        var offered = toMenu.Where(c => c.Method == nameof(ButtonToggle.MasterButtonON)).Select(c => (c.Scene, c.TargetPath)).ToHashSet();
        var warned = new HashSet<(string, string)>();
        foreach (var c in toMenu)
        {
            if (!Hiding.Contains(c.Method) || offered.Contains((c.Scene, c.TargetPath)) || !warned.Add((c.Scene, c.TargetPath))) continue;
            diagnostics.Add(c.File, c.Line, c.Column,
                $"{c.SourcePath} calls {c.TargetPath} (ButtonToggle).{c.Method}, which hides the master button, but no control in scene '{c.Scene}' calls MasterButtonON on it",
                DiagnosticSeverity.Warning);
        }
    }
}
