namespace FieldTrip.Content;

/// <summary>One problem in a content file, at a 1-based line and column.</summary>
public sealed record Diagnostic(string File, int Line, int Column, string Message, DiagnosticSeverity Severity = DiagnosticSeverity.Error)
{
    public bool IsError => Severity == DiagnosticSeverity.Error;

    /// <summary>"file:line:column: message", the form editors and CI jump to.</summary>
    public override string ToString() =>
        Severity == DiagnosticSeverity.Error
            ? $"{File}:{Line}:{Column}: {Message}"
            : $"{File}:{Line}:{Column}: warning: {Message}";
}
