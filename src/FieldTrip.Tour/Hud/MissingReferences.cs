using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Warns once per field when a scene left a reference unset, naming the object and the field, so a
/// half-wired menu keeps working and the log says what to mend without repeating itself every click.
/// </summary>
internal sealed class MissingReferences(Component owner)
{
    private HashSet<string>? _warned;

    /// <summary>True when <paramref name="value"/> is set; otherwise warns (the first time) and returns false.</summary>
    public bool Check(object? value, string field)
    {
        if (value is not null) return true;
        Warn(field, "is not set");
        return false;
    }

    public void Warn(string field, string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(field)) owner.Host.Log.Warning($"{owner.GameObject.Path} ({owner.GetType().Name}): {field} {problem}; skipped.");
    }
}
