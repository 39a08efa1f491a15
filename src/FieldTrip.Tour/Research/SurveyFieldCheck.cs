using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Content check: a question names a field of the survey record. A multiple-toggle question's
/// stem must be followed, in some field, by three characters and an option digit (the way its
/// answer is spread over checkbox fields), else its answers would go nowhere; any other question
/// must name a field of the record exactly.
/// </summary>
public sealed class SurveyFieldCheck(Type recordType) : IContentCheck
{
    public SurveyFieldCheck() : this(typeof(RedcapSurvey)) { }

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var fields = RecordFields.Of(recordType).Select(f => f.Name).ToArray();
        var formats = new Dictionary<(string Scene, string Path), QuestionFormat>();
        foreach (var f in context.Fields)
            if (f.Component.ClrType == typeof(Question) && f.Field.Name == nameof(Question.format) && f.Value is QuestionFormat format)
                formats[(f.Scene, f.ObjectPath)] = format;

        foreach (var f in context.Fields)
        {
            if (f.Component.ClrType != typeof(Question) || f.Field.Name != nameof(Question.REDCAP_VAR_NAME) || f.Value is not string name || name.Length == 0) continue;
            var multiple = formats.GetValueOrDefault((f.Scene, f.ObjectPath)) == QuestionFormat.MultipleToggle;
            if (multiple)
            {
                if (!fields.Any(n => n.Length == name.Length + 4 && n.StartsWith(name, StringComparison.Ordinal) && char.IsAsciiDigit(n[^1])))
                    diagnostics.Add(f.File, f.Line, f.Column, $"multiple-choice question '{name}' matches no {recordType.Name} field of the form {name}___N");
            }
            else if (!fields.Contains(name, StringComparer.Ordinal))
                diagnostics.Add(f.File, f.Line, f.Column, $"question '{name}' names no field of {recordType.Name}");
        }
    }
}
