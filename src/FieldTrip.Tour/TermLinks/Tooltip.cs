using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Keeps the tooltip beside its hotspot, facing the participant and scaled by its distance so
/// it reads the same near and far; a tooltip on the tablet stays flat on the tablet instead.
/// </summary>
public sealed class Tooltip : Component
{
    public const string TabletTag = "Tablet_UI";

    private RectTransform? rectTransform;
    private bool warned;

    /// <summary>The participant's head.</summary>
    public Transform? playerCamera;

    /// <summary>The hotspot the tooltip belongs to; set on show.</summary>
    public GameObject? pointerObject;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        // A prefab cannot name the scene's camera: the main camera is the participant's head.
        playerCamera ??= Camera.MainFor(this)?.Transform;
    }

    /// <summary>Moves the tooltip up and along world z from the hotspot, by its size, once after it is shown.</summary>
    public void OffsetPosition() => Transform.Position += Offset(1.5f);

    protected override void Update()
    {
        if (pointerObject is not { IsDestroyed: false, ActiveInHierarchy: true })
        {
            GameObject.SetActive(false);
            return;
        }
        if (playerCamera is null || rectTransform is null)
        {
            if (!warned) Host.Log.Warning($"{this}: {(playerCamera is null ? "no camera" : "no rectangle")} to place the tooltip by.");
            warned = true;
            return;
        }
        float r = HostMath.RoundToInt(Vector3.Distance(playerCamera.Position, Transform.Position));
        rectTransform.Transform.LocalScale = new Vector3(r);
        if (!pointerObject.CompareTag(TabletTag))
        {
            Transform.LookAt(playerCamera.Position);
            // Turned to face the camera, the panel shows its back: mirror it so the text reads.
            rectTransform.Transform.LocalScale = new Vector3(-r, r, r);
        }
        else
        {
            Transform.Rotation = pointerObject.Transform.Rotation;
            Transform.Position = pointerObject.Transform.Position + Offset(2f);
            rectTransform.Transform.LocalScale = new Vector3(r);
        }
    }

    private Vector3 Offset(float divisor)
    {
        if (rectTransform is null) return Vector3.Zero;
        var rect = rectTransform.Rect;
        var s = Transform.Parent?.LocalScale.X ?? 1f;
        return new Vector3(0, rect.Height / divisor * s, rect.Width / divisor * s);
    }
}
