using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// A perspective view along the object's +Z. "The main camera" is the enabled camera on an active
/// object tagged "MainCamera": the one in the asking component's own scene first, else the first
/// in scene load order.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw from low to high depth.</summary>
    public float Depth { get; set; }

    public int CullingMask { get; set; } = LayerMask.Everything;

    public Color BackgroundColor { get; set; } = Color.Black;

    public Screen Screen => Screen.For(Host);

    public float Aspect => Screen.Aspect;

    protected internal override void OnEnable() => Registry.For(Host).Add(this);

    protected internal override void OnDisable() => Registry.For(Host).Remove(this);

    /// <summary>The main camera as seen from the host: the first in load order.</summary>
    public static Camera? Main(GameHost host) => Registry.For(host).Main(null);

    /// <summary>The main camera as seen by <paramref name="asking"/>: its own scene's first.</summary>
    public static Camera? MainFor(Component asking) => Registry.For(asking.Host).Main(asking.GameObject.Scene);

    /// <summary>All enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras(GameHost host) => Registry.For(host).Cameras;

    /// <summary>The ray from the camera through a pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var screen = Screen;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = 2f * pixel.X / screen.Width - 1f;
        var ndcY = 2f * pixel.Y / screen.Height - 1f;
        var local = new Vector3(ndcX * tan * screen.Aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The pixel a world point falls on, z being its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var ndcX = local.X / (z * tan * screen.Aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, local.Z);
    }

    private sealed class Registry
    {
        public readonly List<Camera> Cameras = new();

        public static Registry For(GameHost host) => HostLocal<Registry>.Get(host, static _ => new Registry());

        public void Add(Camera c)
        {
            if (!Cameras.Contains(c)) Cameras.Add(c);
        }

        public void Remove(Camera c) => Cameras.Remove(c);

        public Camera? Main(Scenes.Scene? own)
        {
            Camera? best = null;
            var bestRank = int.MaxValue;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (!c.IsActiveAndEnabled || c.GameObject.Tag != MainCameraTag) continue;
                var rank = Rank(c.GameObject.Scene, own);
                if (rank < bestRank) { best = c; bestRank = rank; }
            }
            return best;
        }

        private static int Rank(Scenes.Scene scene, Scenes.Scene? own)
        {
            if (scene == own) return -1;
            var loaded = scene.Host.Scenes.LoadedScenes;
            for (var i = 0; i < loaded.Count; i++)
                if (loaded[i] == scene) return i;
            return int.MaxValue - 1;
        }
    }
}
