namespace FieldTrip.Content.Yaml;

/// <summary>
/// A parsed content file: its root node with source positions, kept so that errors can name a
/// line and the file can be written back as it was read, comments and blank lines included
/// (comments inside a multi-line [...] or after a bare "-" are the exception).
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

    /// <summary>True when the text could not be read as YAML (the error is already reported).</summary>
    public bool Unreadable { get; private init; }

    /// <summary>Blank and comment lines after the last node.</summary>
    public List<string>? EndLines { get; set; }

    public static YamlFile Parse(string name, string text, DiagnosticBag diagnostics)
    {
        try
        {
            var root = YamlReader.Read(text, out var endLines);
            return new YamlFile(name, root) { EndLines = endLines };
        }
        catch (YamlSyntaxException e)
        {
            diagnostics.Add(name, e.Line, e.Column, $"not readable as YAML: {e.Message}");
            return new YamlFile(name, null) { Unreadable = true };
        }
    }

    public static YamlFile Read(string contentRoot, string relativePath, DiagnosticBag diagnostics) =>
        Parse(relativePath.Replace('\\', '/'), File.ReadAllText(Path.Combine(contentRoot, relativePath)), diagnostics);

    public string ToText()
    {
        var text = Root is null ? "" : YamlWriter.Write(Root);
        return EndLines is null ? text : text + string.Concat(EndLines.Select(l => l + "\n"));
    }

    public void Save(string path) => File.WriteAllText(path, ToText(), new System.Text.UTF8Encoding(false));
}
