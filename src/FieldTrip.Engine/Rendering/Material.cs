/*
 * Stores a surface's look as two tables keyed by case-sensitive property name, one for colours and
 * one for floats. SetColor and SetFloat raise Version, so a reader can notice a change by
 * comparing numbers; setting the name, shader or texture leaves it as it was.
 */
namespace FieldTrip.Engine.Rendering;

/// <summary>A surface look: a shader name, a texture and named colour and number properties.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material", string shader = "Standard")
    {
        Name = name;
        Shader = shader;
        // Written directly so that "_Color" is present from the start while Version stays 0.
        _colors[ColorProperty] = Color.White;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    /// <summary>The main texture's path relative to the content folder.</summary>
    public string? MainTexture { get; set; }

    public int Version { get; private set; }

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>
    /// A missing colour reads as transparent black rather than throwing; HasProperty tells the two
    /// apart.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        // The count rises even when the value written equals the old one.
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Material Clone()
    {
        var copy = new Material(Name + " (Instance)", Shader) { MainTexture = MainTexture };
        // Filling the tables directly leaves the copy's Version at 0, whatever the source's was.
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }
}
