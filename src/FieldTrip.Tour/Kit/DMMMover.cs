using System.Globalization;
using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Kit;

/// <summary>
/// Moves a panel nearer or farther with the thumbstick, scaling it with the distance so that it
/// keeps its apparent size, and shows the distance. It moves only in frames in which the stick's
/// vertical value changed, so the keyboard's stick ramps rather than jumping to full deflection.
/// </summary>
public sealed class DMMMover : Component
{
    public Transform? container;
    public float speed = 2f;
    public float minimumDepth = 0.3f;
    public float maximumDepth = 10f;
    public Text? textOutput;

    private Vector2 thumbStickPrevious;
    private Vector2 thumbStick;
    private float distance = 1f;

    public float Distance => distance;

    protected override void Start() => Layout();

    protected override void Update()
    {
        thumbStickPrevious = thumbStick;
        thumbStick = InputModel.For(Host).GetThumbstick(primary: true, Controller.Active);
        if (InputAlphaWatcher.Same(thumbStick.Y, thumbStickPrevious.Y)) return;
        distance = Math.Clamp(distance + Host.Time.DeltaTime * speed * thumbStick.Y, minimumDepth, maximumDepth);
        Layout();
    }

    internal void Layout()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, distance);
        Transform.LocalScale = new Vector3(distance * 0.001f);
        if (textOutput is not null) textOutput.Value = distance.ToString("###,###,##0.000", CultureInfo.InvariantCulture);
    }
}
