using System.Numerics;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A text label: rich text by default, with font size, style, alignment, wrapping and overflow.
/// Link hit-testing goes through <see cref="LayoutProvider"/>, so the link found is the one drawn.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _builtVersion = -1;
    private Vector2 _builtSize;
    private ITextLayoutProvider? _builtBy;
    private float _fontSize = 14f;
    private FontStyle _fontStyle;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wrapping = true;
    private TextOverflow _overflow;
    private bool _richText = true;
    private string? _font;

    /// <summary>
    /// What the layout provider keeps for this text (its parsed markup and last layout), held
    /// here rather than in a weak table beside the provider: a scene has hundreds of texts, and
    /// the collector walks every entry of such a table in each young collection.
    /// </summary>
    internal (object Owner, object State) LayoutState;

    /// <summary>The layout used by texts that have none of their own; the rich-text layout installs itself here.</summary>
    public static ITextLayoutProvider? DefaultLayoutProvider { get; set; }

    public ITextLayoutProvider? LayoutProvider { get; set; }

    /// <summary>The text, with its rich-text tags.</summary>
    public string Value
    {
        get => _value;
        set
        {
            // Components that write their text every frame, changed or not, would otherwise
            // have it laid out and painted again every frame.
            var text = value ?? "";
            if (string.Equals(text, _value, StringComparison.Ordinal)) return;
            _value = text;
            Version++;
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; Version++; } }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Version++; } }

    public TextAlignment Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Version++; } }

    public bool WordWrapping { get => _wrapping; set { if (_wrapping == value) return; _wrapping = value; Version++; } }

    public TextOverflow Overflow { get => _overflow; set { if (_overflow == value) return; _overflow = value; Version++; } }

    /// <summary>Tags are read as markup; when off they are shown as typed.</summary>
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; Version++; } }

    /// <summary>The font's name among the content's fonts; null for the default font.</summary>
    public string? Font { get => _font; set { if (_font == value) return; _font = value; Version++; } }

    /// <summary>Bumped by every change that can move glyphs; layouts cache against it.</summary>
    public int Version { get; private set; }

    private ITextLayoutProvider? Provider => LayoutProvider ?? DefaultLayoutProvider;

    /// <summary>Lays the text out now if it changed since the last layout, so link areas are current.</summary>
    public void ForceMeshUpdate()
    {
        var provider = Provider;
        if (provider is null) return;
        var size = RectTransform.Rect.Size;
        if (_builtVersion == Version && _builtSize == size && _builtBy == provider) return;
        provider.Rebuild(this);
        _builtVersion = Version;
        _builtSize = size;
        _builtBy = provider;
    }

    /// <summary>The link under a point in local space.</summary>
    public TextLinkHit? FindLink(Vector2 localPoint)
    {
        var provider = Provider;
        if (provider is null) return null;
        ForceMeshUpdate();
        return provider.FindLink(this, localPoint);
    }

    /// <summary>The link under a screen pixel as seen by <paramref name="camera"/> (null for a screen-space canvas).</summary>
    public TextLinkHit? FindLink(Vector2 screenPoint, Camera? camera) =>
        RectTransform.ScreenPointToLocalPoint(screenPoint, camera, out var local) ? FindLink(local) : null;

    /// <summary>The link where a ray meets the text's plane.</summary>
    public TextLinkHit? FindLink(in Ray ray) =>
        RectTransform.RayToLocalPoint(ray, out var local, out _) ? FindLink(local) : null;

    /// <summary>Appends where each link is drawn now (laid out first if the text changed), in local space.</summary>
    public void GetLinkRects(List<TextLinkRect> into)
    {
        var provider = Provider;
        if (provider is null) return;
        ForceMeshUpdate();
        provider.GetLinkRects(this, into);
    }

    public Vector2 GetPreferredSize(float width) => Provider?.GetPreferredSize(this, width) ?? Vector2.Zero;
}
