/*
 * Covers the two inputs a tester gives `redcap-dev` for the form route: the forms file and the
 * fault flag. The parser is tested alone on JSON text. The command is then run in-process with
 * string writers as its console: once with good input, where the test reads the form's address
 * from the output, posts to it and cancels, and once per bad input, where the command must end by
 * itself with exit code 2.
 */
using System.Net;
using System.Text.RegularExpressions;
using FieldTrip.Redcap.Forms;

namespace FieldTrip.Redcap.Tests.Forms;

/// <summary>How a tester sets up the form route: a forms file and the fault flag of <c>redcap-dev</c>.</summary>
public sealed class FormSetupTests : IDisposable
{
    /// <summary>
    /// Holds the forms files this test instance writes; `Dispose` removes it with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fieldtrip-form-setup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Gives quoted names for use inside a JSON list: `Keys(2)` is `"k1","k2"`.
    /// </summary>
    private static string Keys(int count) => string.Join(',', Enumerable.Range(1, count).Select(i => $"\"k{i}\""));

    [Theory]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10] } ] }""", null)]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10], "optionCounts": 4 }, { "id": "b", "keys": [KEYS10], "optionCounts": [2,2,2,2,2,2,2,2,3] } ] }""", null)]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10] """, "not JSON")]
    [InlineData("""{ "forms": [] }""", "non-empty \"forms\" list")]
    [InlineData("""{ "forms": [ { "id": "a b", "keys": [KEYS10] } ] }""", "Form 1: A form id is")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS9] } ] }""", "needs 10 keys")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10] }, { "id": "a", "keys": [KEYS10] } ] }""", "Form 2: the id a is listed twice")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": ["k","k","k3","k4","k5","k6","k7","k8","k9","k10"] } ] }""", "names a key twice")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10], "optionCounts": [10, 10] } ] }""", "needs 9 option counts")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10], "optionCounts": 0 } ] }""", "option count below 1")]
    [InlineData("""{ "forms": [ { "id": "a", "keys": [KEYS10], "optionCounts": "ten" } ] }""", "\"optionCounts\" is a whole number")]
    public void A_forms_file_lists_forms_with_ten_keys_or_names_what_is_wrong(string json, string? problem)
    {
        // Attribute arguments must be constants, so the cases carry the marks KEYS10 and KEYS9,
        // which are filled in here.
        json = json.Replace("KEYS10", Keys(10), StringComparison.Ordinal).Replace("KEYS9", Keys(9), StringComparison.Ordinal);
        if (problem is not null)
        {
            // The message is checked by a part of it, enough to show that the right rule refused
            // the file.
            Assert.Contains(problem, Assert.Throws<FormatException>(() => FormDefinitionFile.Parse(json)).Message, StringComparison.Ordinal);
            return;
        }
        var forms = FormDefinitionFile.Parse(json);
        Assert.All(forms, f => Assert.Equal(Enumerable.Range(1, 10).Select(i => $"k{i}"), f.Keys));
        // Without "optionCounts" each of the nine questions gets 10 options. A single number
        // applies to all nine, so 4 becomes nine fours. The second form's own list is only checked
        // to be accepted.
        Assert.Equal(forms.Count == 1 ? Enumerable.Repeat(10, 9) : Enumerable.Repeat(4, 9), forms[0].OptionCounts);
    }

    [Fact]
    public async Task The_command_serves_the_forms_of_its_file_with_the_faults_of_its_flag_and_lists_their_addresses()
    {
        var file = Path.Combine(dir, "forms.json");
        File.WriteAllText(file, $$"""{ "forms": [ { "id": "tryout", "keys": [{{Keys(10)}}], "optionCounts": 3 } ] }""");
        var stdout = new StringWriter();
        using var cts = new CancellationTokenSource();
        // "error=1" makes a server error certain, so one post is enough to show that the flag
        // reached the route. The call is not awaited, because the command serves until it is
        // cancelled.
        var run = RedcapDevCommand.RunAsync(null, null, null, 0, file, "error=1", TextWriter.Synchronized(stdout), TextWriter.Null, cts.Token);
        // Polls until the address line appears, for at most 10 seconds, and stops early if the
        // command has ended. The pattern allows `\r` before the line end because `$` in .NET
        // matches only before `\n`.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        Match line;
        while (!(line = Regex.Match(stdout.ToString(), @"^form tryout: (http://127\.0\.0\.1:\d+/forms/tryout/formResponse)\r?$", RegexOptions.Multiline)).Success
            && DateTime.UtcNow < deadline && !run.IsCompleted) await Task.Delay(20);
        Assert.True(line.Success, stdout.ToString());
        Assert.StartsWith(RedcapDevCommand.BannerPrefix, stdout.ToString(), StringComparison.Ordinal);

        using var http = new HttpClient();
        // A valid body, as "1" is within the 3 options. The 500 below therefore comes from the
        // fault and not from a refusal.
        var body = string.Join('&', Enumerable.Range(1, 10).Select(i => $"k{i}=1"));
        using var answer = await http.SendAsync(FormPost.Request(line.Groups[1].Value, body));
        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        await cts.CancelAsync();
        // Cancelling is the normal way to stop, so the exit code is 0. The wait has a limit so
        // that a command that does not stop fails the test and does not block it.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData("missing.json", null, "--forms")]
    [InlineData("bad.json", null, "--forms")]
    [InlineData(null, "drop=2", "--form-faults")]
    public async Task A_bad_forms_file_or_fault_flag_is_a_bad_argument_named_as_such(string? formsFile, string? faults, string named)
    {
        // Well-formed JSON whose "forms" is not a list. missing.json is not written at all, so
        // both ways a forms file can fail are covered.
        File.WriteAllText(Path.Combine(dir, "bad.json"), "{ \"forms\": 3 }");
        var stderr = new StringWriter();
        var code = await RedcapDevCommand.RunAsync(null, null, null, 0, formsFile is null ? null : Path.Combine(dir, formsFile), faults,
            TextWriter.Null, stderr, CancellationToken.None);
        // The call returns although its token cannot be cancelled, so the arguments are refused
        // before the command starts serving.
        Assert.Equal(2, code);
        Assert.StartsWith("redcap-dev: " + named, stderr.ToString(), StringComparison.Ordinal);
    }
}
