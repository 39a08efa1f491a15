/*
 * Checks YamlFile.Parse in two ways. For well-formed text, YamlDotNet parses the same input, and
 * the two Describe overloads flatten both trees into one string form holding the position and
 * value of each node, so a single comparison covers structure, order and positions. For faulty
 * text, tables of short inputs give the line, column and message fragment of the one diagnostic
 * expected in the DiagnosticBag.
 */
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Yaml;
using YamlDotNet.RepresentationModel;

namespace FieldTrip.Content.Tests;

public class YamlReaderTests
{
    /// <summary>
    /// Makes one test case per file, so a failure names its path. Every file listed must load in
    /// YamlDotNet and give a non-null Root, because the theory relies on both.
    /// </summary>
    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        // Sorting is ordinal within each root, which keeps the case order independent of the file
        // system and culture.
        foreach (var root in new[] { TestContent.Fixture("River"), TestContent.Fixture("Broken"), TestContent.Shipped() })
            foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                if (!file.EndsWith("Garbled.scene.yaml", StringComparison.Ordinal)) data.Add(file);
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Our_reader_sees_the_same_tree_and_positions_as_a_general_YAML_library(string path)
    {
        var text = File.ReadAllText(path);
        var stream = new YamlStream();
        stream.Load(new StringReader(text));

        // The diagnostics are dropped here because only the tree is compared.
        var ours = YamlFile.Parse("f.yaml", text, new DiagnosticBag()).Root!;

        Assert.Equal(Describe(stream.Documents[0].RootNode), Describe(ours));
    }

    [Fact]
    public void The_less_common_forms_read_as_a_general_YAML_library_reads_them()
    {
        const string text = """
            # a comment before anything
            ---
            plain: Río Grande # trailing comment
            url: http://example.org/a#b
            quoted: "tab\there \u00e9 \"q\""
            single: 'it''s'
            empty:
            list:
            - same indent
            - - nested
              - list
            block: |
              first

              third
            stripped: |-
              no newline
            flow: {a: [1, 2, {b: c}], d: 'e, f',
              g: h}
            'quoted key': 1
            """;
        var stream = new YamlStream();
        stream.Load(new StringReader(text));

        Assert.Equal(Describe(stream.Documents[0].RootNode), Describe(YamlFile.Parse("f.yaml", text, new DiagnosticBag()).Root!));
    }

    /// <summary>
    /// Positions count from 1. In a: "\q" the quote is column 4, the backslash 5 and the reported q
    /// 6.
    /// </summary>
    [Theory]
    [InlineData("a: 1\na: 2\n", 2, 1, "duplicate key 'a'")]
    [InlineData("a:\n\tb: 1\n", 2, 1, "tabs cannot indent")]
    [InlineData("a: \"open\n", 1, 4, "quoted text must end on its own line")]
    [InlineData("a: [1, 2\nb: 3\n", 1, 4, "'[' is never closed")]
    [InlineData("a: {x: 1\n", 1, 4, "'{' is never closed")]
    [InlineData("a: 1\n  b: 2\n", 2, 3, "unexpected indentation")]
    [InlineData("a: &anchor 1\n", 1, 4, "anchors, aliases and tags are not supported")]
    [InlineData("a: >\n  folded\n", 1, 4, "folded text (>) is not supported")]
    [InlineData("a: 1\n---\nb: 2\n", 2, 1, "a content file holds one document")]
    [InlineData("a: b: c\n", 1, 4, "a value holding ': ' must be quoted")]
    [InlineData("a: \"\\q\"\n", 1, 6, "unknown escape '\\q'")]
    [InlineData("- a\nb: 1\n", 2, 1, "unexpected text here")]
    [InlineData("a: ]x\n", 1, 4, "']' cannot start a value: quote it")]
    [InlineData("a: [x, ?y]\n", 1, 8, "'?' cannot start a value: quote it")]
    public void A_syntax_error_is_named_at_its_position(string text, int line, int column, string message)
    {
        var diagnostics = new DiagnosticBag();

        YamlFile.Parse("f.yaml", text, diagnostics);

        // Single also fails on a follow-up error, so one mistake must give exactly one diagnostic.
        var d = Assert.Single(diagnostics.Items);
        Assert.Equal((line, column), (d.Line, d.Column));
        Assert.Contains(message, d.Message);
    }

    [Theory]
    [InlineData("a:\n-   {x\n- y\n", 2, 5, "'{' is never closed")]
    [InlineData("a: [\n  1\n  2\n]\n", 2, 3, "add the missing ','")]
    [InlineData("a: [x, |y]\n", 1, 8, "'|' cannot start a value: quote it")]
    [InlineData("a: 1\n...\nb: 2\n", 3, 1, "a content file holds one document")]
    public void A_mistake_the_parser_reports_vaguely_or_lets_through_is_named_at_its_place(string text, int line, int column, string message)
    {
        var diagnostics = new DiagnosticBag();

        YamlFile.Parse("f.yaml", text, diagnostics);

        var d = Assert.Single(diagnostics.Items);
        Assert.Equal((line, column), (d.Line, d.Column));
        Assert.Contains(message, d.Message);
    }

    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"{s.Start.Line}:{s.Start.Column} '{s.Value}'",
        YamlSequenceNode seq => $"{seq.Start.Line}:{seq.Start.Column} [" + string.Join(", ", seq.Children.Select(Describe)) + "]",
        YamlMappingNode map => $"{map.Start.Line}:{map.Start.Column} {{" + string.Join(", ", map.Children.Select(kv => Describe(kv.Key) + ": " + Describe(kv.Value))) + "}",
        _ => "?",
    };

    /// <summary>
    /// Null interpolates as nothing, so a null and an empty scalar read the same in this form.
    /// </summary>
    private static string Describe(YamlValue node) => node switch
    {
        YamlScalar s => $"{s.Line}:{s.Column} '{s.Value}'",
        YamlSequence seq => $"{seq.Line}:{seq.Column} [" + string.Join(", ", seq.Items.Select(Describe)) + "]",
        YamlMapping map => $"{map.Line}:{map.Column} {{" + string.Join(", ", map.Entries.Select(kv => Describe(kv.Key) + ": " + Describe(kv.Value))) + "}",
        _ => "?",
    };
}
