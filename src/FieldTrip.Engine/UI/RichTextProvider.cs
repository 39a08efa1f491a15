using System.Numerics;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.UI;

/// <summary>
/// Lays texts out with the rich-text layout and real font metrics. The renderer draws from
/// <see cref="LayoutOf"/>, and link hit-tests read the very same layout, so a click lands on the
/// term that is drawn under it.
/// </summary>
public sealed class RichTextProvider(IFontMetrics metrics) : ITextLayoutProvider
{
    private sealed class Entry
    {
        public readonly ParsedText Parsed = new();
        public readonly RichTextLayout Layout = new();
        public string? Source;
    }

    public IFontMetrics Metrics { get; } = metrics;

    /// <summary>The current layout of a text (laid out first if it changed); coordinates from the rectangle's top-left, y down.</summary>
    public RichTextLayout LayoutOf(Text text)
    {
        text.ForceMeshUpdate();
        return Get(text).Layout;
    }

    /// <summary>Texts laid out so far (a text laid out again after a change counts again).</summary>
    public int Rebuilds { get; private set; }

    public void Rebuild(Text text)
    {
        Rebuilds++;
        var entry = Get(text);
        if (!ReferenceEquals(entry.Source, text.Value) || entry.Source is null)
        {
            // Plain text keeps its angle brackets: escape nothing, just skip the tag reading.
            if (text.RichText) RichTextParser.Parse(text.Value, entry.Parsed);
            else RichTextParser.Parse(Escape(text.Value), entry.Parsed);
            entry.Source = text.Value;
        }
        var rect = text.RectTransform.Rect;
        entry.Layout.Update(entry.Parsed, Metrics, Settings(text, rect.Width));
    }

    public TextLinkHit? FindLink(Text text, Vector2 localPoint)
    {
        var entry = Get(text);
        var p = ToLayout(text, entry.Layout, localPoint);
        var index = entry.Layout.FindLinkIndexAt(p.X, p.Y);
        return index < 0 ? null : new TextLinkHit(index, entry.Parsed.Links[index].Id);
    }

    public void GetLinkRects(Text text, List<TextLinkRect> into)
    {
        var layout = Get(text).Layout;
        var origin = Origin(text, layout);
        foreach (ref readonly var area in layout.LinkAreas)
        {
            var b = area.Bounds;
            into.Add(new TextLinkRect(area.LinkIndex, area.Id, new Rect(origin.X + b.X, origin.Y - b.Bottom, b.Width, b.Height)));
        }
    }

    public Vector2 GetPreferredSize(Text text, float width)
    {
        var parsed = RichTextParser.Parse(text.RichText ? text.Value : Escape(text.Value));
        var layout = RichTextLayout.Create(parsed, Metrics, Settings(text, text.WordWrapping ? width : 0));
        return new Vector2(layout.Width, layout.Height);
    }

    /// <summary>Where the layout's top-left sits in the rectangle's local space (y up), after vertical alignment.</summary>
    public static Vector2 Origin(Text text, RichTextLayout layout)
    {
        var rect = text.RectTransform.Rect;
        var free = rect.Height - layout.Height;
        var down = text.Alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => free / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => free,
            _ => 0f,
        };
        return new Vector2(rect.X, rect.Y + rect.Height - down);
    }

    private static Vector2 ToLayout(Text text, RichTextLayout layout, Vector2 local)
    {
        var origin = Origin(text, layout);
        return new Vector2(local.X - origin.X, origin.Y - local.Y);
    }

    private static TextLayoutSettings Settings(Text text, float width) => new(
        text.FontSize,
        text.WordWrapping ? width : 0f,
        text.Alignment switch
        {
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => RichText.TextAlignment.Center,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => RichText.TextAlignment.Right,
            _ => RichText.TextAlignment.Left,
        },
        text.WordWrapping);

    // A zero-width joiner after '<' keeps the parser from reading a tag, and draws as nothing.
    private static string Escape(string value) => value.Replace("<", "<\u200D", StringComparison.Ordinal);

    private Entry Get(Text text)
    {
        if (ReferenceEquals(text.LayoutState.Owner, this)) return (Entry)text.LayoutState.State;
        // A text laid out by another provider (another window's) starts again here.
        var entry = new Entry();
        text.LayoutState = (this, entry);
        return entry;
    }
}
