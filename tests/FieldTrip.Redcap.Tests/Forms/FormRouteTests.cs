/*
 * Drives the form route over HTTP and checks both sides of each post: the HTML page the client
 * gets and what the server has stored. `Good`, `With` and `Answer` derive bodies from one complete
 * response, so that a refused case differs from an accepted one in a single respect. Later tests
 * cover resends, which are matched by response id, then concurrent sends, a restart on the same
 * database file and a server with its own forms. Each test has its own directory, database and
 * server.
 */
using System.Net;
using FieldTrip.Redcap.Forms;

namespace FieldTrip.Redcap.Tests.Forms;

/// <summary>The form route of a dev server started as the app starts it, over real HTTP on loopback.</summary>
public sealed class FormRouteTests : IAsyncLifetime
{
    /// <summary>
    /// Created per test instance, so the counts of stored responses start from nothing.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fieldtrip-forms-").FullName;
    private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    private RedcapDevServer server = null!;

    private string DbPath => Path.Combine(dir, "redcap.db");

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests can run side by side; the real one is read
    /// from `server.Port`. The token is fixed so that a restarted server can be given the same one.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(0, "0123456789ABCDEF0123456789ABCDEF", DbPath));

    /// <summary>
    /// The server goes before the directory, because it works on the database file inside it, and
    /// an open file can block the deletion on Windows.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    private static readonly FormDefinition Pre = FormDefinition.WatershedPre;

    private static string Good(FormDefinition form) => FormPost.Body(FormPost.Pairs(form));

    /// <summary>
    /// `Pairs` builds a new list on each call, so `change` may alter the list it gets without
    /// touching other cases.
    /// </summary>
    private static string With(Func<List<KeyValuePair<string, string>>, IEnumerable<KeyValuePair<string, string>>> change) =>
        FormPost.Body(change(FormPost.Pairs(Pre)));

    /// <summary>
    /// Index 0 is the session id and 1 to 9 are the answers. `Answer(4, "two")` therefore replaces
    /// the fourth answer, "1", and `Answer(9, "10")` the last one.
    /// </summary>
    private static string Answer(int index, string value) => With(p =>
    {
        p[index] = new(p[index].Key, value);
        return p;
    });

    /// <summary>(case, method, form id, content type, body, response id, status, words the page says).</summary>
    public static TheoryData<string, string, string, string, string, string?, int, string> Cases() => new()
    {
        { "pre-test", "POST", "watershed-pre", "application/x-www-form-urlencoded; charset=utf-8", Good(Pre), FormPost.NewId(), 200, "recorded" },
        { "post-test", "POST", "watershed-post", "application/x-www-form-urlencoded; charset=utf-8", Good(FormDefinition.WatershedPost), FormPost.NewId(), 200, "recorded" },
        { "no charset, no id", "POST", "watershed-pre", "application/x-www-form-urlencoded", Good(Pre), null, 200, "recorded" },
        { "missing key", "POST", "watershed-pre", "application/x-www-form-urlencoded", With(p => p.Take(9)), null, 400, "\"entry.2000983672\" is missing" },
        { "extra key", "POST", "watershed-pre", "application/x-www-form-urlencoded", With(p => p.Append(new("note", "x"))), null, 400, "\"note\" is not one of this form" },
        { "a key twice", "POST", "watershed-pre", "application/x-www-form-urlencoded", With(p => p.Append(p[3])), null, 400, "\"entry.833070217\" is given more than once" },
        { "misordered", "POST", "watershed-pre", "application/x-www-form-urlencoded", With(p => [p[0], p[2], p[1], .. p.Skip(3)]), null, 400, "\"entry.2035743330\" is out of order" },
        { "the other form's keys", "POST", "watershed-pre", "application/x-www-form-urlencoded", Good(FormDefinition.WatershedPost), null, 400, "is not one of this form" },
        { "empty session id", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(0, " "), null, 400, "session id" },
        { "not a number", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(4, "two"), null, 400, "not an option number" },
        { "negative", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(4, "-1"), null, 400, "not an option number" },
        { "another script's digit", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(4, "\u0663"), null, 400, "not an option number" },
        { "past the options", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(9, "10"), null, 400, "past the last option (9)" },
        { "too big for a number", "POST", "watershed-pre", "application/x-www-form-urlencoded", Answer(9, "99999999999999999999"), null, 400, "past the last option" },
        { "broken encoding", "POST", "watershed-pre", "application/x-www-form-urlencoded", Good(Pre) + "%E9", null, 400, "percent-encoding" },
        { "JSON", "POST", "watershed-pre", "application/json", Good(Pre), null, 400, "content type must be application/x-www-form-urlencoded" },
        { "Latin-1", "POST", "watershed-pre", "application/x-www-form-urlencoded; charset=iso-8859-1", Good(Pre), null, 400, "charset" },
        { "bad response id", "POST", "watershed-pre", "application/x-www-form-urlencoded", Good(Pre), "ABC", 400, "FieldTrip-Response-Id" },
        { "unknown form", "POST", "watershed-mid", "application/x-www-form-urlencoded", Good(Pre), null, 404, "no form" },
        { "GET", "GET", "watershed-pre", "application/x-www-form-urlencoded", "", null, 405, "POST" },
        { "PUT", "PUT", "watershed-post", "application/x-www-form-urlencoded", Good(Pre), null, 405, "POST" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_post_is_answered_with_an_HTML_page_and_stored_only_when_it_is_accepted(
        string name, string method, string formId, string contentType, string body, string? responseId, int status, string says)
    {
        // Written out by hand because the cases include a form the server does not have, and
        // `FormResponseUrl` throws for an unknown id.
        var url = $"http://127.0.0.1:{server.Port}/forms/{formId}/formResponse";
        using var answer = await http.SendAsync(FormPost.Request(url, body, responseId, contentType: contentType, method: method));
        var page = await answer.Content.ReadAsStringAsync();

        // The case name and the page go into the failure message, since the status alone would not
        // tell which rule refused the post.
        Assert.True(status == (int)answer.StatusCode, $"{name}: {(int)answer.StatusCode} {page}");
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        // The expected words are encoded as the page encodes them: `"note"` is looked for as
        // `&quot;note&quot;`.
        Assert.Contains(WebUtility.HtmlEncode(says), page, StringComparison.Ordinal);
        // HttpClient files the Allow header under the content headers, not the response headers.
        if (status == 405) Assert.Equal(["POST"], answer.Content.Headers.Allow);
        var stored = server.FormResponses();
        // A refused post must leave no trace in the store, whatever the reason for the refusal.
        if (status != 200)
        {
            Assert.Empty(stored);
            return;
        }
        var response = Assert.Single(stored);
        Assert.Equal(formId, response.FormId);
        Assert.Equal(responseId, response.ResponseId);
        // The raw body stays percent-encoded exactly as sent, while `Pairs` below holds the
        // decoded text: `session-%C3%BC%201` comes back as `session-ü 1`.
        Assert.Equal(body, response.RawBody);
        var form = formId == Pre.Id ? Pre : FormDefinition.WatershedPost;
        Assert.Equal(FormPost.Pairs(form), response.Pairs);
        Assert.False(response.Resent);
        // A minute either way allows for a slow run but still catches a local time stored as UTC
        // in a zone hours away.
        Assert.InRange(response.ReceivedUtc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(DateTimeKind.Utc, response.ReceivedUtc.Kind);
    }

    [Fact]
    public async Task A_page_never_echoes_markup_from_the_post()
    {
        // An unknown key is refused with its name quoted on the page, so it is a way for text from
        // the post to reach the HTML.
        using var answer = await http.SendAsync(FormPost.Request(server.FormResponseUrl(Pre.Id), With(p => p.Append(new("<script>", "x")))));
        var page = await answer.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_resend_of_a_stored_response_is_answered_alike_and_only_counted()
    {
        // One first send and two resends share an id, so they must end up as a single stored
        // response with three arrivals.
        var url = server.FormResponseUrl(Pre.Id);
        var id = FormPost.NewId();
        using var first = await http.SendAsync(FormPost.Request(url, Good(Pre), id));
        using var again = await http.SendAsync(FormPost.Request(url, Good(Pre), id, resend: true));
        using var third = await http.SendAsync(FormPost.Request(url, Good(Pre), id, resend: true));
        Assert.All(new[] { first, again, third }, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        // The third answer is compared with the first, so a client cannot tell from the page that
        // its response was already there.
        Assert.Equal(await first.Content.ReadAsStringAsync(), await third.Content.ReadAsStringAsync());

        // A response whose first send was lost arrives only by resend; one without an id is new each time.
        var lost = FormPost.NewId();
        (await http.SendAsync(FormPost.Request(url, Good(Pre), lost, resend: true))).Dispose();
        (await http.SendAsync(FormPost.Request(url, Good(Pre)))).Dispose();
        (await http.SendAsync(FormPost.Request(url, Good(Pre)))).Dispose();

        var stored = server.FormResponses();
        // Responses come back in the order they were first stored. Two posts without an id stay
        // apart even though their bodies are equal.
        Assert.Equal([id, lost, null, null], stored.Select(r => r.ResponseId));
        // The numbers are (created by a resend, arrivals, arrivals marked as resends). The first
        // id came once plainly and twice as a resend: (false, 3, 2). The lost one came only as a
        // resend: (true, 1, 1).
        Assert.Equal([(false, 3, 2), (true, 1, 1), (false, 1, 0), (false, 1, 0)], stored.Select(r => (r.Resent, r.Arrivals, r.ResendArrivals)));
    }

    [Fact]
    public async Task Concurrent_sends_of_one_response_store_it_once()
    {
        var url = server.FormResponseUrl(FormDefinition.WatershedPost.Id);
        var id = FormPost.NewId();
        // Eight sends run at once with one id. Only number 0 lacks the resend flag, and any of
        // them may be the one that creates the response.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(async i =>
        {
            using var answer = await http.SendAsync(FormPost.Request(url, Good(FormDefinition.WatershedPost), id, resend: i > 0));
            return answer.StatusCode;
        }));
        Assert.All(answers, s => Assert.Equal(HttpStatusCode.OK, s));
        var stored = Assert.Single(server.FormResponses());
        // Each of the eight arrivals is counted, seven of them as resends. `Resent` is not
        // checked, because it depends on which send got there first.
        Assert.Equal((8, 7), (stored.Arrivals, stored.ResendArrivals));
    }

    [Fact]
    public async Task The_responses_share_the_REDCap_database_file_and_outlast_the_server()
    {
        // A survey record goes in through the REDCap endpoint first, so the restart can show that
        // both kinds of data live in the one file.
        using var redcap = new RedcapClient(server.EndpointUrl, server.Token);
        await redcap.ImportAsync("[" + RedcapClient.SurveyJson("1") + "]", forceAutoNumber: true);
        var id = FormPost.NewId();
        (await http.SendAsync(FormPost.Request(server.FormResponseUrl(Pre.Id), Good(Pre), id))).Dispose();
        // Stopped here, so that what follows can only come from the file and not from the server's
        // memory.
        await server.DisposeAsync();

        // Reads the file without a running server.
        Assert.Equal(id, Assert.Single(RedcapDevServer.ReadFormResponses(DbPath)).ResponseId);
        // Assigned to the field, so that `DisposeAsync` stops this second server and not the one
        // already stopped.
        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(0, "0123456789ABCDEF0123456789ABCDEF", DbPath));
        Assert.Single(server.ExportRecords());
        (await http.SendAsync(FormPost.Request(server.FormResponseUrl(Pre.Id), Good(Pre), id, resend: true))).Dispose();
        // The id is still known after the restart: the resend raises the count to 2 and does not
        // create a second response.
        Assert.Equal(2, Assert.Single(server.FormResponses()).Arrivals);
    }

    [Fact]
    public async Task Configured_forms_replace_the_watershed_ones_with_their_own_keys_and_option_counts()
    {
        var keys = Enumerable.Range(1, 10).Select(i => $"q{i}").ToArray();
        // There are ten keys but nine option counts, since the first key carries the session id
        // and has no options. A count of 2 allows the answers 0 and 1.
        var own = new FormDefinition("my-form", keys, [2, 2, 2, 3, 3, 3, 10, 10, 10]);
        // A second server beside the fixture's, because forms are given at start.
        await using var custom = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Forms: [own]));
        // Only the first question varies. The others answer "1", which fits the smallest count, so
        // a refusal can only come from `first`.
        string Body(string first) => FormPost.Body(keys.Select((k, i) => new KeyValuePair<string, string>(k, i switch { 0 => "s", 1 => first, _ => "1" })));

        Assert.Equal(["my-form"], custom.Forms.Select(f => f.Id));
        // The configured list replaces the built-in forms and is not added to them, so the old id
        // has no address.
        Assert.Throws<ArgumentException>(() => custom.FormResponseUrl(Pre.Id));
        using var accepted = await http.SendAsync(FormPost.Request(custom.FormResponseUrl("my-form"), Body("1")));
        using var refused = await http.SendAsync(FormPost.Request(custom.FormResponseUrl("my-form"), Body("2")));
        // The address is spelled out because `FormResponseUrl` would throw before anything was
        // sent.
        using var gone = await http.SendAsync(FormPost.Request($"http://127.0.0.1:{custom.Port}/forms/watershed-pre/formResponse", Good(Pre)));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.NotFound), (accepted.StatusCode, refused.StatusCode, gone.StatusCode));
        // With 2 options the last valid number is 1, so "2" is the first value past the end.
        Assert.Contains("past the last option (1)", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
