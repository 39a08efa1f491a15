/*
 * Separates errors, which DiagnosticBag counts, from warnings, which it just lists.
 */
namespace FieldTrip.Content;

public enum DiagnosticSeverity
{
    Error,
    Warning,
}
