using System.Diagnostics;
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using Image = FieldTrip.Engine.UI.Image;
using Text = FieldTrip.Engine.UI.Text;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Makes the panels of the shown scene that are not open yet (the menu's journal, gallery,
/// glossary, quiz, help, settings) ready to be opened, a little each frame: what their components
/// set up as they start set up ahead (<see cref="IPreparedWhileHidden"/>: a label's words, a paged
/// view's pages), their texts laid out and the pictures their first view shows prepared on a
/// worker and kept on the GPU. Opening one then only draws it; before, its first frames decoded
/// its pictures and laid out its texts, two to four frame budgets under software GL. Pictures
/// cost memory (under software GL the process's own), so those kept are bounded: what a mask
/// hides is left out but for a paged view's second page (what turning the first shows), first
/// pages come before second ones (a view whose pages were not laid out ahead has them on top of
/// one another), and a picture past <see cref="KeptBytesBudget"/> is skipped for smaller ones
/// after it; other pages load as they are turned to. Canvases switched off as a whole (the
/// station's controls and markers) are walked too, and the pictures a tab swaps in when picked
/// (<see cref="IShowsPicturesLater"/>) are kept with the rest. A new scene lets the last one's go.
/// </summary>
public sealed class HiddenPanels
{
    private readonly List<UIDrawItem> _items = new(512);
    private readonly List<IPreparedWhileHidden> _preparers = new();
    private readonly HashSet<string> _pictures = new(StringComparer.Ordinal);
    private readonly List<(int Page, int Order, string Path, long Bytes)> _candidates = new();
    private int _next = -1, _nextPreparer = -1;
    private bool _stale = true;
    private long _passStartedFrame = long.MinValue;
    private long _frame;
    private int _screenHeight;
    private CanvasPainter.ToPixel? _toScreen;

    /// <summary>Time each frame may spend on it.</summary>
    public TimeSpan BudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(1.5);

    /// <summary>A pass over the hidden panels starts again this often even when nothing shown changed (a text set on a hidden panel).</summary>
    public const int FramesBetweenPasses = 600;

    /// <summary>Bytes of pictures (with their mip levels) kept for panels not open.</summary>
    public long KeptBytesBudget { get; set; } = 8L * 1024 * 1024;

    /// <summary>Elements of hidden panels looked at in the last pass.</summary>
    public int ElementsSeen { get; private set; }

    /// <summary>What is shown changed (a panel opened or closed): the hidden ones may have too.</summary>
    public void Invalidate() => _stale = true;

    /// <summary>A new scene: nothing of the last one's panels is kept.</summary>
    public void Forget(TextureCache textures)
    {
        _items.Clear();
        _switchedOffWorld.Clear();
        _pictures.Clear();
        textures.KeepReady([]);
        _next = -1;
        _nextPreparer = -1;
        _preparers.Clear();
        _stale = true;
    }

    /// <summary>One frame's share of the work, within <see cref="BudgetPerFrame"/>.</summary>
    public void Step(GameHost host, TextureCache textures, int screenHeight)
    {
        _frame++;
        var started = Stopwatch.GetTimestamp();
        if (_next < 0 && _nextPreparer < 0)
        {
            if (!_stale && _frame - _passStartedFrame < FramesBetweenPasses) return;
            _stale = false;
            _passStartedFrame = _frame;
            host.FindObjectsOfType(_preparers, includeInactive: true);
            _nextPreparer = 0;
        }
        if (_nextPreparer >= 0)
        {
            // What a panel's components would set up as they start (its texts' words, its pages'
            // places) is set up first, so that is what is laid out and what its first view shows.
            while (_nextPreparer < _preparers.Count)
            {
                if (Stopwatch.GetElapsedTime(started) >= BudgetPerFrame) return;
                var preparer = _preparers[_nextPreparer++];
                if (preparer is Component { IsDestroyed: false, HasStarted: false, GameObject.ActiveInHierarchy: false }) preparer.PrepareWhileHidden();
            }
            _nextPreparer = -1;
            _preparers.Clear();
            UIDrawList.CollectHidden(host, _items);
            CollectSwitchedOffCanvases(host);
            ElementsSeen = _items.Count;
            _candidates.Clear();
            _next = 0;
        }
        _screenHeight = screenHeight;
        var toScreen = _toScreen ??= world => new Vector2(world.X, _screenHeight - world.Y);
        while (_next < _items.Count)
        {
            if (Stopwatch.GetElapsedTime(started) >= BudgetPerFrame) return;
            var item = _items[_next++];
            if (item.Graphic.IsDestroyed) continue;
            switch (item.Graphic)
            {
                // A picture the panel's mask hides when it opens is not drawn then either, but
                // the second page's is what turning the first shows: it comes after the first pages.
                case Image { ActiveSprite: { TexturePath: { } path } sprite }:
                    var page = Page(item);
                    if (item.ScreenSpace && CanvasPainter.IsClippedOut(item, toScreen) && page != 1) break;
                    _candidates.Add((page, _candidates.Count, path, Bytes(sprite)));
                    break;
                // Every text, masked or not: the painter measures a masked one by its layout.
                case Text text:
                    text.ForceMeshUpdate();
                    break;
            }
        }
        AddPicturesShownLater(host);
        Choose();
        textures.KeepReady(_pictures);
        PassesDone++;
        _next = -1;
    }

    /// <summary>
    /// World-space canvases switched off as a whole (the station's controls and markers until the
    /// narration closes), each with its elements in <see cref="Items"/> as the last pass found
    /// them, laid out: for the view to paint their panels ahead (a list, walked every frame without an enumerator object).
    /// </summary>
    public List<(Canvas Canvas, int Start, int End)> SwitchedOffWorldCanvases => _switchedOffWorld;

    /// <summary>The elements of the hidden panels the last pass looked at; ranges of it are named by <see cref="SwitchedOffWorldCanvases"/>.</summary>
    public List<UIDrawItem> Items => _items;

    /// <summary>True when the last pass chose <paramref name="path"/> to be kept ready.</summary>
    public bool Keeps(string path) => _pictures.Contains(path);

    /// <summary>Passes finished so far: a new one has new <see cref="Items"/>.</summary>
    public int PassesDone { get; private set; }

    /// <summary>True between passes: the items are laid out and their pictures chosen.</summary>
    public bool PassDone => _next < 0 && _nextPreparer < 0;

    private readonly List<Canvas> _canvases = new();
    private readonly List<(Canvas Canvas, int Start, int End)> _switchedOffWorld = new();

    // Root canvases that are switched off themselves are not among the layout's canvases.
    private void CollectSwitchedOffCanvases(GameHost host)
    {
        _switchedOffWorld.Clear();
        host.FindObjectsOfType(_canvases, includeInactive: true);
        foreach (var canvas in _canvases)
        {
            if (canvas.IsDestroyed || !canvas.Enabled || canvas.GameObject.ActiveInHierarchy || !canvas.IsRootCanvas) continue;
            var start = _items.Count;
            UIDrawList.CollectHiddenCanvas(canvas, _items);
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay && _items.Count > start) _switchedOffWorld.Add((canvas, start, _items.Count));
        }
        _canvases.Clear();
    }

    private readonly List<IShowsPicturesLater> _swappers = new();
    private readonly List<FieldTrip.Engine.Rendering.Sprite> _later = new();

    // What a tab swaps in when pointed at or picked, with the first pages' pictures.
    private void AddPicturesShownLater(GameHost host)
    {
        host.FindObjectsOfType(_swappers, includeInactive: true);
        _later.Clear();
        foreach (var swapper in _swappers)
            if (swapper is not Component { IsDestroyed: true }) swapper.PicturesShownLater(_later);
        foreach (var sprite in _later)
            if (sprite.TexturePath is { } path) _candidates.Add((0, _candidates.Count, path, Bytes(sprite)));
        _swappers.Clear();
        _later.Clear();
    }

    /// <summary>The pictures to keep: first pages first, in drawing order, within the budget.</summary>
    private void Choose()
    {
        _pictures.Clear();
        _candidates.Sort(static (a, b) => a.Page != b.Page ? a.Page.CompareTo(b.Page) : a.Order.CompareTo(b.Order));
        long total = 0;
        foreach (var (_, _, path, bytes) in _candidates)
        {
            if (_pictures.Contains(path)) continue;
            // One large picture past the budget does not keep the smaller ones after it out.
            if (total + bytes > KeptBytesBudget) continue;
            total += bytes;
            _pictures.Add(path);
        }
        KeptBytes = total;
    }

    /// <summary>Bytes of the pictures chosen in the last pass.</summary>
    public long KeptBytes { get; private set; }

    /// <summary>
    /// Which page of a masked view an element is on: the place among its siblings of its
    /// ancestor two below the mask (the mask's content, then the pages); 0 outside a mask.
    /// </summary>
    private static int Page(in UIDrawItem item)
    {
        if (item.Clip is not { } clip) return 0;
        var mask = clip.Transform;
        for (var t = item.Graphic.Transform; t.Parent is { } parent; t = parent)
            if (parent.Parent == mask) return t.GetSiblingIndex();
        return 0;
    }

    // RGBA with its mip levels; a picture of unknown size is counted as a large one.
    private static long Bytes(FieldTrip.Engine.Rendering.Sprite sprite) =>
        (sprite.Width > 0 && sprite.Height > 0 ? (long)sprite.Width * sprite.Height : 512L * 512) * 4 * 4 / 3;
}
