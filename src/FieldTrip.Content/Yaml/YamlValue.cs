namespace FieldTrip.Content.Yaml;

/// <summary>A node of a content file with the 1-based line and column where it starts.</summary>
public abstract class YamlValue
{
    public int Line { get; init; } = 1;

    public int Column { get; init; } = 1;

    /// <summary>Blank and comment lines just before this node (or its key), kept verbatim so that they survive a save.</summary>
    public List<string>? LeadingLines { get; set; }

    /// <summary>A comment after the node on its line, with the spaces before it.</summary>
    public string? TrailingComment { get; set; }
}
