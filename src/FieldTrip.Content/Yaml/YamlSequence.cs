namespace FieldTrip.Content.Yaml;

public sealed class YamlSequence(List<YamlValue> items, bool flow = false) : YamlValue
{
    public YamlSequence(params YamlValue[] items) : this(items.ToList()) { }

    public List<YamlValue> Items { get; } = items;

    /// <summary>Written on one line in brackets, as vectors and short lists are.</summary>
    public bool Flow { get; set; } = flow;
}
