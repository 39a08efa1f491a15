namespace FieldTrip.Content.Yaml;

/// <summary>
/// A parsed content file: its root node with source positions, kept so that errors can name a
/// line and the file can be written back as it was read. Comments are not kept.
/// </summary>
public sealed class YamlFile
{
    private YamlFile(string name, YamlValue? root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The path shown in messages and saved to, relative to the content folder.</summary>
    public string Name { get; }

    /// <summary>The document's root; null for an empty or unreadable file.</summary>
    public YamlValue? Root { get; set; }

    public static YamlFile Parse(string name, string text, DiagnosticBag diagnostics)
    {
        try
        {
            return new YamlFile(name, YamlReader.Read(text));
        }
        catch (YamlSyntaxException e)
        {
            diagnostics.Add(name, e.Line, e.Column, $"not readable as YAML: {e.Message}");
            return new YamlFile(name, null);
        }
    }

    public static YamlFile Read(string contentRoot, string relativePath, DiagnosticBag diagnostics) =>
        Parse(relativePath.Replace('\\', '/'), File.ReadAllText(Path.Combine(contentRoot, relativePath)), diagnostics);

    public string ToText() => Root is null ? "" : YamlWriter.Write(Root);

    public void Save(string path) => File.WriteAllText(path, ToText(), new System.Text.UTF8Encoding(false));
}
