using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>A polyline of points, in world space or in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = [Vector3.Zero, Vector3.UnitZ];

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.01f;

    public float EndWidth { get; set; } = 0.01f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public void SetPositions(Vector3[] positions) => _points = (Vector3[])positions.Clone();

    public Vector3[] GetPositions() => (Vector3[])_points.Clone();

    /// <summary>A point in world space, whichever space the line is authored in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);
}
