/*
 * Carries the line and column beside the message, which does not include them by itself.
 */
namespace FieldTrip.Content.Yaml;

public sealed class YamlSyntaxException(int line, int column, string message) : Exception(message)
{
    public int Line { get; } = line;

    public int Column { get; } = column;
}
