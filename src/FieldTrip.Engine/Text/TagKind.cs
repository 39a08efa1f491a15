/*
 * Tells kinds of text tag apart in one byte; a default value reads as Color, 0.
 */
namespace FieldTrip.Engine.Text;

internal enum TagKind : byte
{
    Color,
    Underline,
    Italic,
    Bold,
    Link,
    Size,
}
