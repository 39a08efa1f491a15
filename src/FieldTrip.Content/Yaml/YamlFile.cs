using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace FieldTrip.Content.Yaml;

/// <summary>
/// A parsed content file: its root node with source positions, kept so that errors can name a
/// line and the file can be written back as it was read.
/// </summary>
public sealed class YamlFile
{
    private YamlFile(string name, YamlNode? root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The path shown in messages, relative to the content folder.</summary>
    public string Name { get; }

    /// <summary>The document's root; null for an empty file.</summary>
    public YamlNode? Root { get; set; }

    public static YamlFile Parse(string name, string text, DiagnosticBag diagnostics)
    {
        var stream = new YamlStream();
        var parser = new Parser(new StringReader(text));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            diagnostics.Add(name, (int)e.Start.Line, (int)e.Start.Column, $"not readable as YAML: {Reason(e)}");
            return new YamlFile(name, null);
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position on some unclosed brackets; the last event read is near.
            var at = parser.Current?.End ?? Mark.Empty;
            diagnostics.Add(name, (int)Math.Max(1, at.Line), (int)Math.Max(1, at.Column), "not readable as YAML: an unclosed [ or { ?");
            return new YamlFile(name, null);
        }
        if (stream.Documents.Count > 1)
        {
            var second = stream.Documents[1].RootNode;
            diagnostics.Add(name, second, "a content file holds one document");
        }
        return new YamlFile(name, stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode);
    }

    public static YamlFile Read(string contentRoot, string relativePath, DiagnosticBag diagnostics) =>
        Parse(relativePath.Replace('\\', '/'), File.ReadAllText(Path.Combine(contentRoot, relativePath)), diagnostics);

    public string ToText() => Root is null ? "" : YamlWriter.Write(Root);

    public void Save(string path) => File.WriteAllText(path, ToText(), new System.Text.UTF8Encoding(false));

    private static string Reason(YamlException e)
    {
        // YamlDotNet prefixes its own position; ours is already in front.
        var message = e.InnerException?.Message ?? e.Message;
        var close = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line:", StringComparison.Ordinal) && close > 0 ? message[(close + 3)..] : message;
    }
}
