using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// The n-th linked term of a narration text as keyboard focus sees it: ringed round the words as
/// they are drawn (a marker rectangle under the text follows them), Enter or Space opens its popup.
/// </summary>
internal sealed class TermLinkFocusTarget : IFocusTarget
{
    private readonly ClickableText _clickable;
    private readonly Text _text;
    private readonly int _nth;
    private readonly RectTransform _marker;
    private readonly List<TextLinkRect> _rects;
    private string _id = "";

    public TermLinkFocusTarget(ClickableText clickable, Text text, int nth, List<TextLinkRect> sharedRects)
    {
        _clickable = clickable;
        _text = text;
        _nth = nth;
        _rects = sharedRects;
        var marker = text.GameObject.Scene.CreateObject($"Term focus {nth + 1}", text.Transform);
        _marker = marker.AddComponent<RectTransform>();
    }

    public GameObject GameObject => _text.GameObject;

    /// <summary>The identifier of the link this target stood on when last asked.</summary>
    public string LinkId => _id;

    public bool CanFocus
    {
        get
        {
            if (_clickable.IsDestroyed || !_text.IsActiveAndEnabled || ScreenCover.For(_text.Host).IsCovered) return false;
            var group = CanvasGroup.Evaluate(_text.GameObject);
            if (group.Alpha <= 0f || !group.BlocksRaycasts) return false;
            return Place();
        }
    }

    public RectTransform? FocusRect => _marker;

    public void Submit()
    {
        if (Place()) _clickable.Open(_id, _text.GameObject);
    }

    // Finds the n-th distinct link of the line shown and lays the marker over its first line.
    private bool Place()
    {
        _rects.Clear();
        _text.GetLinkRects(_rects);
        var seen = -1;
        var last = -1;
        foreach (var r in _rects)
        {
            if (r.Index == last) continue;
            last = r.Index;
            if (++seen != _nth) continue;
            _id = r.Id;
            var parent = _text.RectTransform.Rect;
            var at = r.Local.Center - parent.Center;
            if (_marker.AnchoredPosition != at) _marker.AnchoredPosition = at;
            var size = new Vector2(r.Local.Width, r.Local.Height);
            if (_marker.SizeDelta != size) _marker.SizeDelta = size;
            return true;
        }
        return false;
    }
}
