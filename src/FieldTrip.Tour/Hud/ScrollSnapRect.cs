/*
 * Shows a scroll view's children as pages by moving the content to stored positions, one per page.
 * Start reads the direction and page count, builds the positions, shows the starting page and then
 * connects the buttons; PrepareWhileHidden does the layout earlier without warnings, and Start
 * repeats it. The buttons and a finished drag both end in LerpToPage, which only sets a target
 * that Update approaches frame by frame. _currentPage holds the chosen page, while the indicator
 * follows the page nearest to the content's actual position. _pageCount and _horizontal must be
 * set before SetPagePositions runs, and that before a page is chosen.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// A scroll view whose content is a row (or column) of pages one viewport apart: it lays them out,
/// shows one at a time, glides to a page after a drag or on the previous and next buttons, turns the
/// page on a short fast swipe, and marks the current page in a row of indicator icons. Every child
/// of the content counts as a page, active or not.
/// </summary>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPreparedWhileHidden
{
    public const string ConfusingDirection = "Confusing setting of horizontal/vertical direction. Default set to horizontal.";
    public const string IconCountMismatch = "Different count of pages and selection icons - will not show page selection";

    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public GameObject? prevButton;
    public GameObject? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public Transform? pageSelectionIcons;

    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    /// <summary>
    /// The content position that shows each page, index for index with the content's children.
    /// HasPages demands exactly _pageCount entries before SetPage or LerpToPage indexes it.
    /// </summary>
    private readonly List<Vector2> _pagePositions = [];
    /// <summary>
    /// The viewport's size along the paging axis, set with the layout; a drag this long or longer
    /// is not a swipe.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// The icon now marked, or -1 while none is, in which case there is no earlier icon to put back
    /// to unselectedPage.
    /// </summary>
    private int _previousPageSelectionIndex = -1;
    private List<Image?>? _pageSelectionImages;
    private bool _prepared;

    /// <summary>The page the view shows or glides to.</summary>
    public int CurrentPage => _currentPage;

    public int PageCount => _pageCount;

    /// <summary>
    /// True from LerpToPage until Update lands on the target or a new drag takes over.
    /// </summary>
    public bool IsGliding => _lerp;

    /// <summary>
    /// Before the view first opens: its pages laid out and its starting page shown, as its start
    /// will do, so its first frame draws that page only and asks for that page's pictures, not
    /// every page's piled up. Quiet: its start warns about what is missing.
    /// </summary>
    public void PrepareWhileHidden()
    {
        if (_prepared) return;
        // Set before the references are checked, so a view that lacks one is not tried again here;
        // Start still looks them up afresh.
        _prepared = true;
        var scroll = GetComponent<ScrollRect>();
        _scrollRectRect = GetComponent<RectTransform>();
        _container = scroll?.Content;
        if (scroll is null || _container is null || _scrollRectRect is null) return;
        _pageCount = _container.Transform.ChildCount;
        // Vertical only when the ScrollRect scrolls vertically and not horizontally; both or
        // neither gives horizontal, the same result as in Start.
        _horizontal = !(scroll.Vertical && !scroll.Horizontal);
        SetPagePositions();
        // The count is tested here because SetPage logs a warning when there are no pages.
        if (_pageCount > 0) SetPage(startingPage);
        // The starting page's dot, marked as its start will mark it, so its picture is made ready too.
        if (unselectedPage is not null && selectedPage is not null && pageSelectionIcons is { } icons && icons.ChildCount == _pageCount
            && startingPage >= 0 && startingPage < _pageCount && icons.GetChild(startingPage).GameObject.GetComponent<Image>() is { } dot)
        {
            dot.Sprite = selectedPage;
            dot.SetNativeSize();
        }
    }

    protected override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = GetComponent<RectTransform>();
        _container = _scrollRectComponent?.Content;
        if (_scrollRectComponent is null || _container is null || _scrollRectRect is null)
        {
            Host.Log.Warning($"{GameObject.Path} (ScrollSnapRect): needs a ScrollRect with its Content on the same object; the pages do not turn.");
            return;
        }
        _pageCount = _container.Transform.ChildCount;
        var h = _scrollRectComponent.Horizontal;
        var v = _scrollRectComponent.Vertical;
        if (h && !v) _horizontal = true;
        else if (v && !h) _horizontal = false;
        else
        {
            Host.Log.Warning(ConfusingDirection);
            _horizontal = true;
        }
        _lerp = false;
        // The order matters: SetPage reads the positions built here, and SetPageSelection needs
        // the icon list that InitPageSelection fills.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (_showPageSelection) SetPageSelection(startingPage);
        nextButton?.GetComponent<Button>()?.OnClick.AddListener(NextScreen);
        prevButton?.GetComponent<Button>()?.OnClick.AddListener(PreviousScreen);
    }

    protected override void Update()
    {
        if (!_lerp || _container is null) return;
        // The share of the remaining distance covered this frame: at a rate of 10 and a frame of
        // 0.02, a fifth, so the glide slows as it nears the page. The upper limit of 1 keeps a
        // long frame from overshooting.
        var t = Math.Clamp(decelerationRate * Host.Time.DeltaTime, 0f, 1f);
        var position = _container.AnchoredPosition;
        position += (_lerpTo - position) * t;
        // Each step covers only a share of what is left, so the glide is ended by snapping once it
        // is within half a unit (0.25 is the square). Leftover scroll velocity is cleared too, so
        // it cannot carry the content off the page.
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            position = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent is not null) _scrollRectComponent.Velocity = Vector2.Zero;
        }
        _container.AnchoredPosition = position;
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void SetPagePositions()
    {
        if (_container is null || _scrollRectRect is null) return;
        int size;
        Vector2 contentSize;
        if (_horizontal)
        {
            size = (int)_scrollRectRect.Rect.Width;
            contentSize = new Vector2(size * _pageCount, 0);
        }
        else
        {
            size = (int)_scrollRectRect.Rect.Height;
            contentSize = new Vector2(0, size * _pageCount);
        }
        var offset = size / 2;
        _fastSwipeThresholdMaxLimit = size;
        _container.SizeDelta = contentSize;
        var halfWidth = (int)contentSize.X / 2;
        var halfHeight = (int)contentSize.Y / 2;
        // A provisional position that need not match a page: with three pages of 800 it is 1200,
        // while page 0 belongs at 800. Call SetPage or LerpToPage afterwards.
        _container.AnchoredPosition = new Vector2(halfWidth, halfHeight);
        _pagePositions.Clear();
        for (var i = 0; i < _pageCount; i++)
        {
            var page = _container.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            // With three pages 800 wide, halfWidth is 1200 and offset 400, so the pages sit at
            // -800, 0 and 800 and the content positions stored below are 800, 0 and -800. The
            // vertical case is negated, so page 0 is at the top.
            var at = _horizontal ? new Vector2(i * size - halfWidth + offset, 0) : new Vector2(0, -(i * size - halfHeight + offset));
            if (page is not null) page.AnchoredPosition = at;
            _pagePositions.Add(-at);
        }
    }

    public void SetPage(int aPageIndex)
    {
        if (!HasPages(nameof(SetPage))) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container!.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    public void LerpToPage(int aPageIndex)
    {
        if (!HasPages(nameof(LerpToPage))) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        // Changed at once, not on arrival, so two quick presses of next from page 0 lead to page
        // 2.
        _currentPage = aPageIndex;
    }

    private bool HasPages(string operation)
    {
        if (_pageCount > 0 && _container is not null && _pagePositions.Count == _pageCount) return true;
        Host.Log.Warning($"{GameObject.Path} (ScrollSnapRect): {operation} with no pages; nothing to show.");
        return false;
    }

    /// <summary>
    /// Past the last page the index is clamped, so the view glides back to that page; there is no
    /// wrap-around.
    /// </summary>
    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    public int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0) return _currentPage;
        var position = _container.AnchoredPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(position, _pagePositions[i]);
            // On a tie the lower page index wins, since only a strictly smaller distance replaces
            // the best.
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    public void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection) return;
        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != _pageCount)
        {
            Host.Log.Warning(IconCountMismatch);
            _showPageSelection = false;
            return;
        }
        _previousPageSelectionIndex = -1;
        _pageSelectionImages = new List<Image?>(_pageCount);
        for (var i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).GameObject.GetComponent<Image>();
            if (image is null) Host.Log.Warning("Page selection icon at position " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is missing Image component");
            // A missing image is stored as null so that later icons keep the index of their page.
            _pageSelectionImages.Add(image);
        }
    }

    public void SetPageSelection(int aPageIndex)
    {
        if (aPageIndex == _previousPageSelectionIndex || _pageSelectionImages is null) return;
        if (_previousPageSelectionIndex >= 0) Mark(_previousPageSelectionIndex, unselectedPage);
        Mark(aPageIndex, selectedPage);
        _previousPageSelectionIndex = aPageIndex;
    }

    // An icon without an image is skipped: the others still mark their pages.
    private void Mark(int index, Sprite? sprite)
    {
        if (_pageSelectionImages is null || index < 0 || index >= _pageSelectionImages.Count || _pageSelectionImages[index] is not { } image) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Stops a running glide, which would otherwise pull the content against the drag in
        // Update.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container is null) return;
        if (!_dragging)
        {
            // The first drag event, not OnBeginDrag, records the time and position that OnEndDrag
            // measures the swipe from.
            _dragging = true;
            _timeStamp = (float)Host.Time.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container is null) return;
        var position = _container.AnchoredPosition;
        // Positive means towards the next page on either axis: later pages need a smaller X but a
        // larger Y. In an 800 wide view with the default thresholds, a quick move from 0 to -150
        // gives 150 and turns one page on; a slow one glides to the nearest page.
        var difference = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var magnitude = MathF.Abs(difference);
        if ((float)Host.Time.UnscaledTime - _timeStamp < fastSwipeThresholdTime && magnitude > fastSwipeThresholdDistance && magnitude < _fastSwipeThresholdMaxLimit)
        {
            if (difference > 0) NextScreen();
            else PreviousScreen();
        }
        else LerpToPage(GetNearestPage());
        _dragging = false;
    }
}
