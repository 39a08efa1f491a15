/*
 * Pairs a scalar's text with the style it was written in, since plain null means no value while
 * quoted "null" is a word.
 */
namespace FieldTrip.Content.Yaml;

public sealed class YamlScalar(string value, ScalarStyle style = ScalarStyle.Plain) : YamlValue
{
    public string Value { get; } = value;

    public ScalarStyle Style { get; } = style;

    /// <summary>Written as nothing, <c>~</c> or <c>null</c> without quotes.</summary>
    public bool IsNull => Style == ScalarStyle.Plain && Value is "" or "~" or "null";

    public override string ToString() => Value;
}
