namespace FieldTrip.Content.Yaml;

/// <summary>How a scalar was written; kept so that a file is written back as it was read.</summary>
public enum ScalarStyle
{
    /// <summary>Unquoted, or (for values a tool adds) quoted only when it must be.</summary>
    Plain,
    SingleQuoted,
    DoubleQuoted,

    /// <summary>A <c>|</c> block, for text of several lines.</summary>
    Literal,
}
