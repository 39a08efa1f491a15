namespace FieldTrip.Tour.Research;

/// <summary>
/// Fills a record from a form's questions by field name. A multiple-toggle question spreads its
/// comma-separated answer over the checkbox fields named after it (name, three more characters,
/// option digit). Works over the text fields of any record type.
/// </summary>
public static class AnswerGathering
{
    public static void Fill(object record, IEnumerable<Question?> questions)
    {
        var fields = RecordFields.Of(record.GetType());
        foreach (var question in questions)
        {
            if (question is null || question.IsDestroyed) continue;
            if (question.format != QuestionFormat.MultipleToggle)
            {
                foreach (var field in fields)
                    if (field.Name == question.REDCAP_VAR_NAME) field.SetValue(record, question.getResponse());
                continue;
            }
            foreach (var field in fields)
            {
                var name = field.Name;
                if (name.Length < 4 || name[..^4] != question.REDCAP_VAR_NAME) continue;
                var option = name[^1] - '0';
                var parts = question.getResponse().Split(',');
                // A stem that is not followed by an option digit has no element to take.
                if (option < 1 || option > parts.Length) continue;
                field.SetValue(record, parts[option - 1]);
            }
        }
    }
}
