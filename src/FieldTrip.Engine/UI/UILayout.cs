using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// The layout pass: after the components' late step, lays out the rectangles that were marked
/// since the last pass, and sizes screen-space canvases to the screen. A frame in which nothing
/// changed costs a check of the canvases and nothing more.
/// </summary>
public sealed class UILayout : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<RectTransform> _dirty = new(64);
    private readonly List<Canvas> _canvases = new(32);

    private UILayout(GameHost host) => _host = host;

    public static UILayout For(GameHost host) => HostLocal<UILayout>.Get(host, static h =>
    {
        var layout = new UILayout(h);
        h.AddSystem(layout);
        return layout;
    });

    /// <summary>Passes that found work to do; a frame without changes does not add one.</summary>
    public int PassCount { get; private set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Enqueue(RectTransform rect) => _dirty.Add(rect);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    void IFrameSystem.PostLateUpdate() => Flush();

    /// <summary>Brings every rectangle up to date now; the event system calls it before hit-testing.</summary>
    public void Flush()
    {
        var screen = Screen.For(_host);
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].FitToScreen(screen);
        if (_dirty.Count == 0) return;
        PassCount++;
        // Index loop: laying out may mark more rectangles (a size fitted to a parent's).
        for (var i = 0; i < _dirty.Count; i++)
        {
            var r = _dirty[i];
            if (!r.IsDestroyed && r.GameObject is not null) r.EnsureLayout();
        }
        _dirty.Clear();
    }
}
