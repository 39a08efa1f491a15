using System.Text;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The REDCap data dictionary of the survey record: the CSV a REDCap project is created from
/// (Project Setup, Data Dictionary upload), one free-text field per record field in the record's
/// order on one instrument, so a researcher never types a field name by hand.
/// </summary>
public static class RedcapDictionary
{
    public const string FormName = "field_trip";

    /// <summary>REDCap's data dictionary columns, in its order.</summary>
    public static readonly string[] Columns =
    [
        "Variable / Field Name", "Form Name", "Section Header", "Field Type", "Field Label",
        "Choices, Calculations, OR Slider Labels", "Field Note", "Text Validation Type OR Show Slider Number",
        "Text Validation Min", "Text Validation Max", "Identifier?", "Branching Logic (Show field only if...)",
        "Required Field?", "Custom Alignment", "Question Number (surveys only)", "Matrix Group Name", "Matrix Ranking?",
        "Field Annotation",
    ];

    /// <summary>The same columns as REDCap's API names them (a metadata import or export), in the same order.</summary>
    public static readonly string[] ApiColumns =
    [
        "field_name", "form_name", "section_header", "field_type", "field_label", "select_choices_or_calculations",
        "field_note", "text_validation_type_or_show_slider_number", "text_validation_min", "text_validation_max",
        "identifier", "branching_logic", "required_field", "custom_alignment", "question_number", "matrix_group_name",
        "matrix_ranking", "field_annotation",
    ];

    /// <summary>The label, note and validation of each field; the order is the record's.</summary>
    public static IReadOnlyList<DictionaryField> Fields { get; } = Build();

    private static DictionaryField[] Build()
    {
        var known = new Dictionary<string, DictionaryField>(StringComparer.Ordinal)
        {
            ["record_id"] = new("record_id", "Record ID", "", "", "Given by REDCap at the pre-test's import; every form of the run imports into it."),
            ["action_id"] = new("action_id", "Action log: running numbers", "Numbers 1, 2, ... joined by ;", "", "Sent by the post-test."),
            ["action_type"] = new("action_type", "Action log: what was done", "Texts such as Continue on narration, joined by ;", "", "Sent by the post-test."),
            ["photosphere"] = new("photosphere", "Action log: where", "Station names, joined by ;", "", "Sent by the post-test."),
            ["timestamp"] = new("timestamp", "Action log: time of day", "Device's long time pattern, joined by ;", "", "Sent by the post-test."),
        };
        foreach (var (stem, title) in new[] { ("upperdam", "Upper Dam"), ("stoneford", "Stoneford"), ("ridgecut", "Ridge Cut"), ("ashlock", "Ashlock"), ("limekiln", "Limekiln"), ("furnacehill", "Furnace Hill"), ("millbrook", "Millbrook") })
            known[stem + "_attempt"] = new(stem + "_attempt", $"Attempts at the {title} task", "1 for a first-time right answer, one more per wrong answer", "integer", "Sent when the participant leaves the station.");
        foreach (var (when, test) in new[] { ("pre", "pre-test"), ("post", "post-test") })
        {
            known[$"location_number_{when}"] = new($"location_number_{when}", $"Places chosen on the map ({test})", "Place numbers 1 to 9 in the order chosen, joined by ;", "", $"Sent by the {test}.");
            known[$"change_number_{when}"] = new($"change_number_{when}", $"Times each choice's place had been chosen ({test})", "One count per choice, joined by ;", "", $"Sent by the {test}.");
            known[$"location_timestamp_{when}"] = new($"location_timestamp_{when}", $"Time of each choice ({test})", "Device's long time pattern, joined by ;", "", $"Sent by the {test}.");
            for (var k = 1; k <= 7; k++)
                known[$"location{k}_{when}"] = new($"location{k}_{when}", $"Picture {k} matched to its station ({test})", "1 right, 0 wrong", "integer", $"Sent by the {test}.");
        }
        return RecordFields.Of(typeof(RedcapSurvey)).Select(f => known.TryGetValue(f.Name, out var d) ? d : new DictionaryField(f.Name, f.Name, "", "", "")).ToArray();
    }

    /// <summary>The dictionary as REDCap's CSV: a header line, then one line per field.</summary>
    public static string Csv()
    {
        var csv = new StringBuilder();
        csv.AppendJoin(',', Columns.Select(Quote)).Append("\r\n");
        foreach (var cells in Rows()) csv.AppendJoin(',', cells.Select(Quote)).Append("\r\n");
        return csv.ToString();
    }

    /// <summary>The dictionary as the JSON of REDCap's API metadata import (content=metadata, format=json).</summary>
    public static string Json()
    {
        using var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var cells in Rows())
            {
                json.WriteStartObject();
                for (var i = 0; i < ApiColumns.Length; i++) json.WriteString(ApiColumns[i], cells[i]);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static IEnumerable<string[]> Rows()
    {
        foreach (var f in Fields)
        {
            var cells = new string[Columns.Length];
            Array.Fill(cells, string.Empty);
            (cells[0], cells[1], cells[3], cells[4], cells[6], cells[7]) = (f.Name, FormName, "text", f.Label, f.Note, f.Validation);
            yield return cells;
        }
    }

    /// <summary>A CSV cell: quoted when it holds a comma, a quote or a line break, its quotes doubled.</summary>
    public static string Quote(string cell) =>
        cell.AsSpan().IndexOfAny(",\"\r\n") < 0 ? cell : "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
