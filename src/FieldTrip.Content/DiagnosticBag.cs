/*
 * Gathers diagnostics in the order they are reported and counts the errors among them. The other
 * overloads end in Add(Diagnostic), which is the one place where _items, _seen and ErrorCount
 * change, so the three stay in step.
 */
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content;

/// <summary>Collects problems while content is read; the same problem found twice is kept once.</summary>
public sealed class DiagnosticBag
{
    private readonly List<Diagnostic> _items = new();
    private readonly HashSet<Diagnostic> _seen = new();

    public IReadOnlyList<Diagnostic> Items => _items;

    public int ErrorCount { get; private set; }

    public bool HasErrors => ErrorCount > 0;

    public void Add(Diagnostic diagnostic)
    {
        // Diagnostic is a record, so a repeat must match in file, position, message and severity;
        // the same message on another line is kept.
        if (!_seen.Add(diagnostic)) return;
        _items.Add(diagnostic);
        if (diagnostic.IsError) ErrorCount++;
    }

    public void Add(string file, int line, int column, string message, DiagnosticSeverity severity = DiagnosticSeverity.Error) =>
        Add(new Diagnostic(file, line, column, message, severity));

    /// <summary>
    /// With no node to point at, as for an empty file, the problem is placed at 1:1.
    /// </summary>
    public void Add(string file, YamlValue? at, string message, DiagnosticSeverity severity = DiagnosticSeverity.Error) =>
        Add(file, at?.Line ?? 1, at?.Column ?? 1, message, severity);

    public void AddRange(IEnumerable<Diagnostic> diagnostics)
    {
        foreach (var d in diagnostics) Add(d);
    }

    /// <summary>Sorted by file, then position, so reports read top to bottom.</summary>
    public List<Diagnostic> Sorted() => _items
        .OrderBy(d => d.File, StringComparer.Ordinal).ThenBy(d => d.Line).ThenBy(d => d.Column)
        .ToList();
}
