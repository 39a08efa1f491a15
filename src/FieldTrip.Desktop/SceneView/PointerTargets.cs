using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Makes every canvas a scene brings clickable where the window draws it: a root canvas without a
/// hit-tester of its own gets one as its scene loads. Scene files describe panels and buttons and
/// rarely think of the hit-tester, and in the window a button that is drawn but cannot be pressed
/// would leave the participant stuck.
/// </summary>
public static class PointerTargets
{
    /// <summary>Adds a <see cref="CanvasRaycaster"/> to each root canvas of <paramref name="scene"/> that has none; returns how many it added.</summary>
    public static int AddTo(Scene scene)
    {
        var added = 0;
        foreach (var root in scene.RootObjects) added += Visit(root, insideCanvas: false);
        return added;
    }

    private static int Visit(GameObject obj, bool insideCanvas)
    {
        var added = 0;
        var isCanvas = obj.GetComponent<Canvas>() is not null;
        if (isCanvas && !insideCanvas && obj.GetComponent<CanvasRaycaster>() is null)
        {
            obj.AddComponent<CanvasRaycaster>();
            added++;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) added += Visit(t.GetChild(i).GameObject, insideCanvas || isCanvas);
        return added;
    }
}
