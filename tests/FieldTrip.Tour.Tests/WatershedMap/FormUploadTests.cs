/*
 * Runs the researcher's upload command on a temporary folder laid out like a headset's copied
 * data, with REDCap and the form service both served locally. The test writes three responses to
 * the offline file, lets one fail, and uploads twice, so the second run depends on the ledger the
 * first left in the same folder. Exit code, printed summary and stored responses are compared
 * after the runs.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap.Forms;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research;
using FieldTrip.Tour.Tests.Research.Support;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>The researcher's upload of a folder copied off a headset also sends its map survey responses, and says how that went.</summary>
[Collection(ResearchCollection.Name)]
public sealed class FormUploadTests : IDisposable
{
    private readonly SubmitFixture _redcap = new();
    private readonly LoopbackForms _forms = new();
    private readonly string _copy = Directory.CreateTempSubdirectory("fieldtrip-copy-").FullName;

    /// <summary>
    /// Joins the REDCap address and tokens of one fixture with the forms of the other; the high
    /// request rate keeps the upload's pacing from slowing the test.
    /// </summary>
    private ResearchSettings Settings => new()
    {
        API_PATH = _redcap.Settings.API_PATH,
        API_TOKEN = _redcap.Settings.API_TOKEN,
        OFFLINE_API_TOKEN = _redcap.Settings.OFFLINE_API_TOKEN,
        UPLOAD_REQUESTS_PER_SECOND = 1000,
        Forms = _forms.Settings.Forms,
    };

    private async Task<(int Code, string Output)> Upload()
    {
        var output = new StringWriter();
        var code = await UploadCommand.RunAsync(_copy, output, HostPaths.Under(Path.Combine(_copy, "researcher")), Settings);
        return (code, output.ToString());
    }

    [Fact]
    public async Task The_upload_sends_the_copied_map_responses_once_and_a_failure_fails_the_upload()
    {
        // Response 0 is a pre-test and the other two are post-tests, sent at 12:00, 12:01 and
        // 12:02, so the upload has to handle both forms from one file.
        var responses = Enumerable.Range(0, 3).Select(i => FormResponse.Create(i == 0 ? FormKind.Pre : FormKind.Post,
            (i == 0 ? FormKind.Pre : FormKind.Post).DefaultKeys(), [$"s{i}", "1", "2", "3", "4", "5", "6", "7", "8", "9"], new DateTime(2026, 5, 4, 12, i, 0, DateTimeKind.Utc))).ToArray();
        File.WriteAllLines(Path.Combine(_copy, FormFiles.Offline), responses.Select(r => r.ToJsonLine()));

        // The fault is tied to the id of the last response, not to a count of posts, so it hits
        // that response however often it is tried.
        _forms.Faults.Rule = post => post.ResponseId == responses[2].ResponseId ? FormFaultKind.ServerError : null;
        var (code, output) = await Upload();
        Assert.Equal(1, code);
        Assert.Contains("Map survey responses: 2 sent, 0 already in, 1 failed, 0 skipped.", output);

        _forms.Faults.Rule = null;
        (code, output) = await Upload();
        Assert.Equal(0, code);
        // The two responses delivered by the first run are recognised and not sent again; only the
        // one that failed goes out.
        Assert.Contains("Map survey responses: 1 sent, 2 already in, 0 failed, 0 skipped.", output);
        Assert.Equal(responses.Select(r => r.ResponseId), _forms.Stored.Select(s => s.ResponseId));
        Assert.All(_forms.Stored, s => Assert.True(s.Resent));
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_copy, FormFiles.Delivered)).Length); // the ledger travels with the copy
    }

    public void Dispose()
    {
        _forms.Dispose();
        _redcap.Dispose();
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }
}
