using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Kit;

/// <summary>Lets a canvas take the ray only while it can be seen: its hit-tester follows its group's alpha.</summary>
public sealed class InputAlphaWatcher : Component
{
    private CanvasGroup? canvasGroup;
    private CanvasRaycaster? raycaster;
    private float lastAlphaValue = 1f;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        raycaster = GetComponent<CanvasRaycaster>();
        if (canvasGroup is null || raycaster is null)
            Host.Log.Warning($"{GameObject.Name}: an alpha watcher needs a canvas group and a canvas hit-tester on its own object");
    }

    protected override void Update()
    {
        if (canvasGroup is null || raycaster is null) return;
        var alpha = canvasGroup.Alpha;
        if (Same(alpha, lastAlphaValue)) return;
        if (alpha > 0 && Same(lastAlphaValue, 0)) raycaster.Enabled = true;
        else if (lastAlphaValue > 0 && Same(alpha, 0)) raycaster.Enabled = false;
        lastAlphaValue = alpha;
    }

    /// <summary>Applies the rule to the alpha as it is now, after something else switched the hit-tester.</summary>
    public void Reapply()
    {
        if (canvasGroup is null || raycaster is null) return;
        lastAlphaValue = canvasGroup.Alpha;
        if (Same(lastAlphaValue, 0)) raycaster.Enabled = false;
    }

    internal static bool Same(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
