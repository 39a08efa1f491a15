using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Scales the tablet and moves it nearer or farther by steps of <see cref="scaleDELTA"/>. Each
/// axis stays within the range the scene sets (a range left unset is a quarter to four times the
/// start scale, and twenty moves either side of the start position), so a tablet can never be
/// shrunk to nothing, mirrored, or sent out of reach of its own buttons; <see cref="ResetTablet"/>
/// puts it back as it started. A scene uses one for the scale buttons (a uniform step) and another
/// for the move buttons (a step in z only), since one step moving and scaling at once would do both.
/// </summary>
public sealed class iTablet : Component
{
    private static readonly Vector3 Unset = new(float.NaN);

    public Vector3 scaleDELTA;

    /// <summary>The smallest and largest local scale, per axis.</summary>
    public Vector3 minScale = Unset;
    public Vector3 maxScale = Unset;

    /// <summary>The lowest and highest local position, per axis.</summary>
    public Vector3 minPosition = Unset;
    public Vector3 maxPosition = Unset;

    private Vector3 startScale = Vector3.One;
    private Vector3 startPosition;

    protected override void Start()
    {
        startScale = Transform.LocalScale;
        startPosition = Transform.LocalPosition;
        var span = 20f * 10f * Abs(scaleDELTA);
        minScale = Or(minScale, startScale * 0.25f);
        maxScale = Or(maxScale, startScale * 4f);
        minPosition = Or(minPosition, startPosition - span);
        maxPosition = Or(maxPosition, startPosition + span);
    }

    public void ScaleUP() => Transform.LocalScale = Step(Transform.LocalScale, scaleDELTA, minScale, maxScale);

    public void ScaleDOWN() => Transform.LocalScale = Step(Transform.LocalScale, -scaleDELTA, minScale, maxScale);

    public void Closer() => Transform.LocalPosition = Step(Transform.LocalPosition, 10f * scaleDELTA, minPosition, maxPosition);

    public void Farther() => Transform.LocalPosition = Step(Transform.LocalPosition, -10f * scaleDELTA, minPosition, maxPosition);

    /// <summary>Back to the scale and place the tablet started with.</summary>
    public void ResetTablet()
    {
        Transform.LocalScale = startScale;
        Transform.LocalPosition = startPosition;
    }

    // Only the axes the step changes are held to the range, so an axis the scene placed outside
    // it is never moved by a button that does not touch it.
    private static Vector3 Step(Vector3 value, Vector3 delta, Vector3 min, Vector3 max) => new(
        Axis(value.X, delta.X, min.X, max.X), Axis(value.Y, delta.Y, min.Y, max.Y), Axis(value.Z, delta.Z, min.Z, max.Z));

    private static float Axis(float value, float delta, float min, float max)
    {
        if (delta == 0f) return value;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        return Math.Clamp(value + delta, lo, hi);
    }

    private static Vector3 Or(Vector3 value, Vector3 fallback) => new(
        float.IsNaN(value.X) ? fallback.X : value.X, float.IsNaN(value.Y) ? fallback.Y : value.Y, float.IsNaN(value.Z) ? fallback.Z : value.Z);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
