using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Whether something covers the whole screen, so that only screen-space overlay canvases (drawn
/// above it) can still be seen and pointed at. A movie whose object has no mesh to play on fills
/// the screen while it is playing or paused; what lies under it (world-space panels, 3D objects)
/// is hidden, and a click there must not reach a control the participant cannot see.
/// </summary>
public sealed class ScreenCover
{
    private readonly List<VideoPlayer> _players = new();

    private ScreenCover() { }

    public static ScreenCover For(GameHost host) => HostLocal<ScreenCover>.Get(host, static _ => new ScreenCover());

    /// <summary>True while a full-screen movie is up.</summary>
    public bool IsCovered
    {
        get
        {
            for (var i = _players.Count - 1; i >= 0; i--)
            {
                var p = _players[i];
                if (p.IsDestroyed) { _players.RemoveAt(i); continue; }
                if (p.IsActiveAndEnabled && (p.IsPlaying || p.IsPaused) && p.GetComponent<MeshRenderer>() is null) return true;
            }
            return false;
        }
    }

    internal void Track(VideoPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Forget(VideoPlayer player) => _players.Remove(player);
}
