using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Loading;

/// <summary>A field's value and where it was written (the prefab, or the scene that overrode it).</summary>
internal sealed record FieldPlan(SceneMember Member, ValuePlan Value, string File, YamlValue Node);
