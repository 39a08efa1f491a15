/*
 * Checks how answers become a REDCap request: the JSON form of the survey record, the filling of
 * record fields from questions, and the form encoding of parameters. The host supplies the objects
 * that questions and controls hang on, and its log shows whether a question was read.
 */
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class SurveyRecordTests : IDisposable
{
    /// <summary>
    /// The order matters as well as the names, because the expected JSON is joined from this list
    /// and compared as text.
    /// </summary>
    private static readonly string[] Keys =
    {
        "record_id", "upperdam_attempt", "stoneford_attempt", "ridgecut_attempt", "ashlock_attempt", "limekiln_attempt",
        "furnacehill_attempt", "millbrook_attempt", "action_id", "action_type", "photosphere", "timestamp",
        "location_number_pre", "change_number_pre", "location_timestamp_pre", "location_number_post", "change_number_post",
        "location_timestamp_post", "location1_pre", "location2_pre", "location3_pre", "location4_pre", "location5_pre",
        "location6_pre", "location7_pre", "location1_post", "location2_post", "location3_post", "location4_post",
        "location5_post", "location6_post", "location7_post",
    };

    private readonly ResearchHost _r = new();

    [Fact]
    public void A_fresh_record_writes_all_32_keys_in_order_with_empty_values()
    {
        // Every value is empty except record_id, which starts as 3.
        var expected = "{" + string.Join(",", Keys.Select(k => $"\"{k}\":\"{(k == "record_id" ? "3" : "")}\"")) + "}";
        Assert.Equal(expected, new RedcapSurvey().ToJson());
    }

    [Fact]
    public void The_json_form_is_one_line_and_reads_back_by_key()
    {
        // The line break and quotes in the answer must be escaped, because the data file holds one
        // record per line and is read back line by line.
        var record = new RedcapSurvey { record_id = "12", action_type = "line one\nline \"two\"; río", location7_post = "1" };
        var json = record.ToJson();
        Assert.DoesNotContain('\n', json);
        // Cutting the opening brace off lets extra keys go in front. The unknown key is ignored,
        // the location7_post that now comes early and twice does no harm, and writing the record
        // again gives the original order.
        var back = RedcapSurvey.FromJson("{\"location7_post\":\"1\",\"unknown\":\"x\"," + json[1..])!;
        Assert.Equal(json, back.ToJson());
        // A line cut off before its closing brace, or JSON that is not an object, reads as null
        // and does not throw.
        Assert.Null(RedcapSurvey.FromJson("{\"record_id\":\"4\""));
        Assert.Null(RedcapSurvey.FromJson("[1]"));
    }

    /// <summary>A record type with checkbox fields, as a REDCap project with a checkbox variable v has.</summary>
#pragma warning disable CS0649 // filled by reflection
    private sealed class CheckboxRecord
    {
        public string? record_id = "3";
        public string? v___1;
        public string? v___2;
        public string? v___3;
        public string? v___4;
        public string? comment;
    }
#pragma warning restore CS0649

    [Fact]
    public void A_multiple_toggle_answer_spreads_over_the_checkbox_fields_of_its_variable()
    {
        var q = _r.Add<Question>("V");
        (q.REDCAP_VAR_NAME, q.format) = ("v", QuestionFormat.MultipleToggle);
        // Toggles match the numbered fields in child order, from 1: on gives "1" and off gives
        // "0". There is no fourth toggle, so v___4 stays null, which keeps "not asked" apart from
        // "not ticked".
        foreach (var on in new[] { true, false, true }) _r.Add<FakeToggle>("T", q.GameObject).IsOn = on;
        var record = new CheckboxRecord();
        AnswerGathering.Fill(record, new[] { q });
        Assert.Equal(("1", "0", "1", (string?)null), (record.v___1, record.v___2, record.v___3, record.v___4));
    }

    [Fact]
    public void Gathering_fills_fields_by_name_later_questions_winning_and_ignores_unknown_names_unread()
    {
        Question Text(string name, string answer)
        {
            var q = _r.Add<Question>(name);
            (q.REDCAP_VAR_NAME, q.format) = (name, QuestionFormat.OpenEndedText);
            _r.Add<FakeInput>("F", q.GameObject).Text = answer;
            return q;
        }
        // This question has neither a format nor a control, so reading it would leave a message in
        // the log. Its unknown name must be skipped before that happens.
        var unchosen = _r.Add<Question>("nothing");
        unchosen.REDCAP_VAR_NAME = "no_such_field";
        var record = new RedcapSurvey();
        // The repeated variable ends as 4 because questions are applied in order, and a question
        // may replace even the default record_id.
        AnswerGathering.Fill(record, new[] { Text("ashlock_attempt", "2"), Text("ashlock_attempt", "4"), Text("record_id", "99"), unchosen });
        Assert.Equal(("4", "99"), (record.ashlock_attempt, record.record_id));
        Assert.DoesNotContain(_r.Messages, m => m.Contains("forgotten"));
    }

    /// <summary>
    /// An existing name keeps its place, a new one goes to the end, and a leading question mark is
    /// dropped. Spaces become plus signs, escapes use lower-case hex, and text already encoded,
    /// such as %c3%a9, is not encoded again.
    /// </summary>
    [Theory]
    [InlineData("", "a", "1", "a=1")]
    [InlineData("a=1&b=2", "a", "x y", "a=x+y&b=2")]
    [InlineData("?a=1", "c", "!()*-._~", "a=1&c=!()*-._%7e")]
    [InlineData("a=%c3%a9+x", "b", "é", "a=%c3%a9+x&b=%c3%a9")]
    public void AddParameter_sets_a_value_in_place_and_form_encodes_it(string before, string name, string value, string after)
    {
        Assert.Equal(after, FormParameters.Set(before, name, value));
    }

    public void Dispose() => _r.Dispose();
}
