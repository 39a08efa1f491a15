using System.Numerics;

namespace FieldTrip.Engine.UI;

/// <summary>
/// Lays out a <see cref="Text"/>'s rich text and answers which link lies under a point, from the
/// same layout that is drawn. The rich-text layout plugs in here; without one, a text has no links.
/// </summary>
public interface ITextLayoutProvider
{
    /// <summary>Lays the text out again now (its value, size, rectangle or style changed).</summary>
    void Rebuild(Text text);

    /// <summary>The link under a point in the text's local space (UI units, pivot at the origin), or null.</summary>
    TextLinkHit? FindLink(Text text, Vector2 localPoint);

    /// <summary>Appends where each link is drawn, in the text's local space; a layout that knows no links adds nothing.</summary>
    void GetLinkRects(Text text, List<TextLinkRect> into) { }

    /// <summary>The size the text wants at a given width (wrapping on) or unbounded (wrapping off).</summary>
    Vector2 GetPreferredSize(Text text, float width);
}
