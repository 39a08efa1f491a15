namespace FieldTrip.Tour.Research;

/// <summary>
/// One participant's REDCap record: the field names are the project's variable names and the keys
/// of the JSON form, in this order. Unset fields are written as empty strings.
/// </summary>
public sealed class RedcapSurvey
{
    public string? record_id = "3";
    public string? upperdam_attempt;
    public string? stoneford_attempt;
    public string? ridgecut_attempt;
    public string? ashlock_attempt;
    public string? limekiln_attempt;
    public string? furnacehill_attempt;
    public string? millbrook_attempt;
    public string? action_id;
    public string? action_type;
    public string? photosphere;
    public string? timestamp;
    public string? location_number_pre;
    public string? change_number_pre;
    public string? location_timestamp_pre;
    public string? location_number_post;
    public string? change_number_post;
    public string? location_timestamp_post;
    public string? location1_pre;
    public string? location2_pre;
    public string? location3_pre;
    public string? location4_pre;
    public string? location5_pre;
    public string? location6_pre;
    public string? location7_pre;
    public string? location1_post;
    public string? location2_post;
    public string? location3_post;
    public string? location4_post;
    public string? location5_post;
    public string? location6_post;
    public string? location7_post;

    /// <summary>The one-line JSON form: every key, in order, every value a string.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Reads a JSON form back, field by key name; null when the text is not a JSON object.</summary>
    public static RedcapSurvey? FromJson(string json) => RecordJson.Read<RedcapSurvey>(json);

    public RedcapSurvey Copy() => (RedcapSurvey)MemberwiseClone();
}
