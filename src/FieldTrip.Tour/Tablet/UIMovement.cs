using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Swings <see cref="floatingCanvas"/> round the vertical line through the user's world position
/// (taken afresh each frame) at <see cref="rotateSpeed"/> degrees a second while rotating: from
/// pointer-down on this object until pointer-up, or between the start and stop operations, and never
/// while switched off.
/// </summary>
public abstract class UIMovement : Component, IPointerDownHandler, IPointerUpHandler
{
    public Transform? floatingCanvas;
    public Transform? userTransform;
    public float rotateSpeed = 10f;

    protected bool isRotating;

    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    /// <summary>The axis the swing turns about: down for the left mover, up for the right.</summary>
    protected abstract Vector3 Axis { get; }

    /// <summary>Whether the canvas is swinging now.</summary>
    public bool IsRotating => isRotating;

    protected override void Start()
    {
        if (floatingCanvas is null) return;
        startPosition = floatingCanvas.LocalPosition;
        startRotation = floatingCanvas.LocalRotation;
    }

    protected override void Update()
    {
        if (!isRotating || floatingCanvas is null || userTransform is null) return;
        floatingCanvas.RotateAround(userTransform.Position, Axis, rotateSpeed * Host.Time.DeltaTime);
    }

    // A tablet put away mid-swing would go on swinging, unseen, when it is opened again.
    protected override void OnDisable() => isRotating = false;

    public void OnPointerDown(PointerEventData eventData) => isRotating = true;

    public void OnPointerUp(PointerEventData eventData) => isRotating = false;

    public void StartRotating() => isRotating = true;

    public void StopRotating() => isRotating = false;

    /// <summary>Stops the swing and puts the canvas back where it started, for the tablet's reset.</summary>
    public void ResetSwing()
    {
        isRotating = false;
        if (floatingCanvas is null) return;
        floatingCanvas.LocalRotation = startRotation;
        floatingCanvas.LocalPosition = startPosition;
    }
}
