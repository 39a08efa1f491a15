namespace FieldTrip.Engine.RichText;

/// <summary>
/// The style of a run of visible text. <c>default</c> is plain text in the renderer's colour,
/// at the base size, outside any link.
/// </summary>
public readonly struct TextStyle : IEquatable<TextStyle>
{
    // Stored one higher so that default(TextStyle) means "no link".
    private readonly int _linkSlot;

    public TextStyle(TextColor? color, bool underline, bool italic, bool bold,
        TextSizeMode sizeMode, float sizeValue, int linkIndex)
    {
        Color = color;
        Underline = underline;
        Italic = italic;
        Bold = bold;
        SizeMode = sizeMode;
        SizeValue = sizeMode == TextSizeMode.Default ? 0f : sizeValue;
        _linkSlot = linkIndex < 0 ? 0 : linkIndex + 1;
    }

    /// <summary>The colour of the innermost open colour tag; null for the renderer's own.</summary>
    public TextColor? Color { get; }
    public bool Underline { get; }
    public bool Italic { get; }
    public bool Bold { get; }
    public TextSizeMode SizeMode { get; }
    /// <summary>UI units for <see cref="TextSizeMode.Absolute"/>, a factor for Relative.</summary>
    public float SizeValue { get; }
    /// <summary>Index into <see cref="ParsedText.Links"/>, or -1 outside any link.</summary>
    public int LinkIndex => _linkSlot - 1;

    public bool IsLink => _linkSlot != 0;
    public FontFace Face => (Bold ? FontFace.Bold : 0) | (Italic ? FontFace.Italic : 0);

    /// <summary>The size in UI units against the layout's base size.</summary>
    public float ResolveSize(float baseSize) => SizeMode switch
    {
        TextSizeMode.Absolute => SizeValue,
        TextSizeMode.Relative => baseSize * SizeValue,
        _ => baseSize,
    };

    public TextStyle WithColor(TextColor? color) => new(color, Underline, Italic, Bold, SizeMode, SizeValue, LinkIndex);
    public TextStyle WithUnderline(bool on) => new(Color, on, Italic, Bold, SizeMode, SizeValue, LinkIndex);
    public TextStyle WithItalic(bool on) => new(Color, Underline, on, Bold, SizeMode, SizeValue, LinkIndex);
    public TextStyle WithBold(bool on) => new(Color, Underline, Italic, on, SizeMode, SizeValue, LinkIndex);
    public TextStyle WithSize(TextSizeMode mode, float value) => new(Color, Underline, Italic, Bold, mode, value, LinkIndex);
    public TextStyle WithLink(int linkIndex) => new(Color, Underline, Italic, Bold, SizeMode, SizeValue, linkIndex);

    public bool Equals(TextStyle other) =>
        Color == other.Color && Underline == other.Underline && Italic == other.Italic && Bold == other.Bold
        && SizeMode == other.SizeMode && SizeValue.Equals(other.SizeValue) && _linkSlot == other._linkSlot;

    public override bool Equals(object? obj) => obj is TextStyle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Color, Underline, Italic, Bold, SizeMode, SizeValue, _linkSlot);
    public static bool operator ==(TextStyle a, TextStyle b) => a.Equals(b);
    public static bool operator !=(TextStyle a, TextStyle b) => !a.Equals(b);

    public override string ToString()
    {
        var parts = new List<string>();
        if (Color is { } c) parts.Add("color=" + c);
        if (Underline) parts.Add("u");
        if (Italic) parts.Add("i");
        if (Bold) parts.Add("b");
        if (SizeMode == TextSizeMode.Absolute) parts.Add($"size={SizeValue}");
        if (SizeMode == TextSizeMode.Relative) parts.Add($"size={SizeValue * 100}%");
        if (IsLink) parts.Add($"link#{LinkIndex}");
        return parts.Count == 0 ? "plain" : string.Join(' ', parts);
    }
}
