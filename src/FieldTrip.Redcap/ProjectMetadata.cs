using System.Text.Json;
using System.Text.RegularExpressions;

namespace FieldTrip.Redcap;

/// <summary>
/// The project's data dictionary, as REDCap's metadata export gives it: one row per field, in
/// order, the first being the record ID field. An import may carry these fields, the options of
/// a checkbox field (name___code), a form's completion field (form_complete) and REDCap's own
/// event, repeat and group fields; any other field is refused, as REDCap refuses it.
/// </summary>
public sealed partial class ProjectMetadata
{
    /// <summary>The columns of a metadata row, in REDCap's order.</summary>
    public static readonly string[] Columns =
    [
        "field_name", "form_name", "section_header", "field_type", "field_label", "select_choices_or_calculations",
        "field_note", "text_validation_type_or_show_slider_number", "text_validation_min", "text_validation_max",
        "identifier", "branching_logic", "required_field", "custom_alignment", "question_number", "matrix_group_name",
        "matrix_ranking", "field_annotation",
    ];

    /// <summary>The field trip's survey record: the record ID and 31 text fields on one form.</summary>
    public static readonly string[] SurveyFields =
    [
        "record_id", "upperdam_attempt", "stoneford_attempt", "ridgecut_attempt", "ashlock_attempt",
        "limekiln_attempt", "furnacehill_attempt", "millbrook_attempt", "action_id", "action_type",
        "photosphere", "timestamp", "location_number_pre", "change_number_pre", "location_timestamp_pre",
        "location_number_post", "change_number_post", "location_timestamp_post",
        "location1_pre", "location2_pre", "location3_pre", "location4_pre", "location5_pre", "location6_pre", "location7_pre",
        "location1_post", "location2_post", "location3_post", "location4_post", "location5_post", "location6_post", "location7_post",
    ];

    private static readonly string[] SystemFields = ["redcap_event_name", "redcap_repeat_instrument", "redcap_repeat_instance", "redcap_data_access_group"];

    private readonly HashSet<string> _importable;

    public ProjectMetadata(IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        Rows = rows;
        _importable = new HashSet<string>(SystemFields, StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var name = row["field_name"];
            _importable.Add(name);
            _importable.Add(row.GetValueOrDefault("form_name", "") + "_complete");
            if (row.GetValueOrDefault("field_type") == "checkbox")
                foreach (var choice in row.GetValueOrDefault("select_choices_or_calculations", "").Split('|'))
                    if (choice.Split(',', 2)[0].Trim() is { Length: > 0 } code) _importable.Add($"{name}___{code.ToLowerInvariant()}");
        }
    }

    public IReadOnlyList<IReadOnlyDictionary<string, string>> Rows { get; }

    public string RecordIdField => Rows[0]["field_name"];

    /// <summary>The survey record's dictionary: every field free text on the form "field_trip".</summary>
    public static ProjectMetadata Survey() => new(SurveyFields.Select(f => Row(f, "field_trip", "text", f)).ToArray());

    public static IReadOnlyDictionary<string, string> Row(string field, string form, string type, string label)
    {
        var row = Columns.ToDictionary(c => c, _ => "", StringComparer.Ordinal);
        (row["field_name"], row["form_name"], row["field_type"], row["field_label"]) = (field, form, type, label);
        return row;
    }

    /// <summary>REDCap's answer to fields the project lacks; null when every field is importable.</summary>
    public string? UnknownFields(IEnumerable<string> fields)
    {
        var unknown = fields.Where(f => !_importable.Contains(f)).Distinct(StringComparer.Ordinal).ToArray();
        return unknown.Length == 0 ? null : "The following fields were not found in the project as real data fields: " + string.Join(", ", unknown);
    }

    /// <summary>Reads a metadata import (a JSON array of rows); an error text, or null with the rows.</summary>
    public static string? Parse(string json, out ProjectMetadata? metadata)
    {
        metadata = null;
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException) { return "The data dictionary being imported is not valid JSON"; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.GetArrayLength() == 0)
                return "The data dictionary must be a JSON array of at least one field";
            var rows = new List<IReadOnlyDictionary<string, string>>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object) return $"Row {rows.Count + 1} of the data dictionary is not an object";
                var row = Columns.ToDictionary(c => c, _ => "", StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                    if (row.ContainsKey(p.Name)) row[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                if (!FieldName().IsMatch(row["field_name"])) return $"Row {rows.Count + 1} of the data dictionary has no valid field_name (lower-case letters, digits and underscores, starting with a letter)";
                if (row["form_name"].Length == 0) return $"The field {row["field_name"]} of the data dictionary has no form_name";
                if (!names.Add(row["field_name"])) return $"The field {row["field_name"]} appears twice in the data dictionary";
                rows.Add(row);
            }
            if (rows[0]["field_name"] != "record_id") return "The first field of this dev server's data dictionary must be record_id";
            metadata = new ProjectMetadata(rows);
            return null;
        }
    }

    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex FieldName();
}
