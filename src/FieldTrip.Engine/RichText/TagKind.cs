/*
 * Lets the parser pair a closing tag with an open one.
 */
namespace FieldTrip.Engine.RichText;

internal enum TagKind : byte
{
    Color,
    Underline,
    Italic,
    Bold,
    Link,
    Size,
}
