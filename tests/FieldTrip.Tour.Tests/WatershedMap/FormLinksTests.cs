/*
 * Checks how FormLinks.JoinTo writes the ids and send times of map responses into research
 * records. The one test joins six links to three records, then reads the link columns of each
 * record back as one line of text.
 */
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

public class FormLinksTests
{
    [Fact]
    public void A_record_gets_the_responses_of_its_name_and_those_of_its_session_sent_before_the_name_was_known()
    {
        FormLink[] links =
        [
            new("s1", "", FormKind.Pre, "2026-05-04T12:00:00Z", "a1"),   // before REDCap named the record, in a run that then ended
            new("s1", "7", FormKind.Post, "2026-05-04T13:00:00Z", "a2"),
            new("s2", "", FormKind.Pre, "2026-05-04T12:05:00Z", "b1"),
            new("s2", "8", FormKind.Pre, "2026-05-04T12:05:00Z", "b1"),  // the later line naming it
            new("s2", "8", FormKind.Pre, "2026-05-04T12:09:00Z", "b2"),  // pressed twice
            new("s3", "", FormKind.Post, "2026-05-04T14:00:00Z", "c1"),  // no record ever named
        ];
        var records = new[] { "7", "8", "9" }.Select(n => (IDictionary<string, string>)new Dictionary<string, string> { ["record_id"] = n }).ToArray();
        FormLinks.JoinTo(records, links);
        string Row(int i) => string.Join(" | ", FormLinks.Columns.Select(c => (records[i].TryGetValue(c, out var v) ? v : "-")));
        Assert.Equal("s1 | a1 | 2026-05-04T12:00:00Z | a2 | 2026-05-04T13:00:00Z", Row(0));
        // Response b1 is linked twice, unnamed and then under record 8, yet appears once; b1 and
        // b2 share a cell, split by a semicolon.
        Assert.Equal("s2 | b1;b2 | 2026-05-04T12:05:00Z;2026-05-04T12:09:00Z |  | ", Row(1));
        // Nothing matches record 9, so its columns are not even added, which Row shows as a dash.
        Assert.Equal("- | - | - | - | -", Row(2));
    }
}
