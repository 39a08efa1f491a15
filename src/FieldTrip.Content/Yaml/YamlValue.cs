namespace FieldTrip.Content.Yaml;

/// <summary>A node of a content file with the 1-based line and column where it starts.</summary>
public abstract class YamlValue
{
    public int Line { get; init; } = 1;

    public int Column { get; init; } = 1;
}
