/*
 * Feeds the view's size, camera, UI items, meshes, videos, lines and ray pointers, in that fixed
 * order, into a single HashCode. Mesh and material contents enter as a reference plus a version
 * number rather than being read through. Nothing is kept between calls, so the caller has to hold
 * the earlier number to compare with. HashCode is seeded per process, so numbers compare only
 * within one run.
 */
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using Camera = FieldTrip.Engine.Rendering.Camera;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Everything a frame of the scene view shows, folded into one number: equal between two frames,
/// the second would draw the same picture and need not be drawn. Under software GL a frame is
/// several milliseconds of every core, and a station left alone changes nothing for seconds.
/// </summary>
public static class FrameSignature
{
    public static int Of(Camera? camera, int width, int height, List<UIDrawItem> items, List<MeshRenderer> renderers,
        List<EngineVideoPlayer> players, List<LineRenderer> lines, List<ControllerRayPointer> pointers, EventSystem events,
        int texturesVersion, bool help)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        hash.Add(texturesVersion);
        hash.Add(help);
        if (camera is not null)
        {
            hash.Add(camera.Transform.Position);
            hash.Add(camera.Transform.Rotation);
            hash.Add(camera.FieldOfView);
        }
        hash.Add(WorldCanvasPanel.Signature(items, 0, items.Count, System.Numerics.Matrix4x4.Identity, 0, 0));
        foreach (var r in renderers)
        {
            hash.Add(r);
            hash.Add(r.Transform.LocalToWorld);
            hash.Add(r.SharedMaterial);
            // The version catches a material edited in place, where the reference above stays
            // equal; a missing material counts as 0.
            hash.Add(r.SharedMaterial?.Version ?? 0);
            hash.Add(r.SharedMaterial?.MainTexture);
            hash.Add(r.MeshFilter?.SharedMesh);
            hash.Add(r.MeshFilter?.SharedMesh?.Version ?? 0);
        }
        foreach (var p in players)
        {
            hash.Add(p.IsActiveAndEnabled);
            hash.Add(p.IsPlaying);
            hash.Add(p.IsPaused);
            // The flags above hold steady while a movie runs, so the backend's frame version has
            // to tell its pictures apart.
            if (p.Backend is DesktopVideoBackend backend)
            {
                hash.Add(backend.FrameVersion);
                hash.Add(backend.Failed);
            }
        }
        foreach (var line in lines)
        {
            // A hidden line adds nothing, so moving it leaves the number alone; a visible one with
            // 2 positions adds 4 + 2 = 6 values.
            if (!line.IsVisible) continue;
            hash.Add(line.StartColor);
            hash.Add(line.EndColor);
            hash.Add(line.StartWidth);
            hash.Add(line.EndWidth);
            for (var i = 0; i < line.PositionCount; i++) hash.Add(line.GetWorldPosition(i));
        }
        foreach (var pointer in pointers)
        {
            if (!pointer.IsActiveAndEnabled) continue;
            hash.Add(pointer.Transform.Position);
            hash.Add(pointer.Transform.Forward);
            // The hit can change while the pointer rests, when something moves under its ray.
            var hit = events.GetPointer(pointer.PointerId).PointerCurrentRaycast;
            hash.Add(hit.GameObject);
            hash.Add(hit.Distance);
        }
        return hash.ToHashCode();
    }
}
