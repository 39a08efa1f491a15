namespace FieldTrip.Engine.RichText;

/// <summary>A tag opened and not yet closed while parsing, with the value it sets.</summary>
internal readonly record struct OpenTag(TagKind Kind, TextColor Color = default,
    TextSizeMode SizeMode = TextSizeMode.Default, float SizeValue = 0f, int LinkIndex = -1)
{
    public TextStyle ApplyTo(in TextStyle style) => Kind switch
    {
        TagKind.Color => style.WithColor(Color),
        TagKind.Underline => style.WithUnderline(true),
        TagKind.Italic => style.WithItalic(true),
        TagKind.Bold => style.WithBold(true),
        TagKind.Link => style.WithLink(LinkIndex),
        TagKind.Size => style.WithSize(SizeMode, SizeValue),
        _ => style,
    };
}
