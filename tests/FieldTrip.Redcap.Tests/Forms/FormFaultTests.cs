/*
 * Checks what a client meets when the form route is told to misbehave, and how `FormFaults`
 * chooses those faults. xunit builds a new instance for each test, so each one starts its own
 * server and has its own queue of captured posts. The server tests line up a fault, send through
 * `PostAsync`, then compare three views: the client's outcome, the stored responses and the
 * injected count. The remaining tests call `FormFaults` directly, for its seeded draws and for
 * parsing the flag text.
 */
using System.Collections.Concurrent;
using System.Net;
using FieldTrip.Redcap.Forms;

namespace FieldTrip.Redcap.Tests.Forms;

/// <summary>The form route's injected faults, as a client on loopback meets them.</summary>
public sealed class FormFaultTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by the server's recorder while requests are being handled, hence a concurrent queue.
    /// It keeps arrival order, which the check on resend flags relies on.
    /// </summary>
    private readonly ConcurrentQueue<FormCapture> captured = new();
    /// <summary>
    /// Redirects are not followed, so the sign-in fault shows up as its own 302 and not as the 200
    /// of the page behind it.
    /// </summary>
    private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Set in `InitializeAsync`, which xunit awaits before the test body runs.
    /// </summary>
    private RedcapDevServer server = null!;

    public async Task InitializeAsync() =>
        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(FormRecorder: captured.Enqueue));

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Built anew on each read but with the same text each time, so it can be compared with the
    /// captured bytes.
    /// </summary>
    private static string Body => FormPost.Body(FormPost.Pairs(FormDefinition.WatershedPre));

    /// <summary>
    /// Turns a failed send into a value, so a test can check status and error side by side. Status
    /// and location are null when no answer came: HttpRequestException for a broken connection,
    /// TaskCanceledException for a time-out. Other exceptions pass through and fail the test.
    /// </summary>
    private async Task<(HttpStatusCode? Status, string? Location, Exception? Error)> PostAsync(string id, bool resend = false, HttpClient? client = null)
    {
        try
        {
            using var answer = await (client ?? http).SendAsync(FormPost.Request(server.FormResponseUrl("watershed-pre"), Body, id, resend));
            return (answer.StatusCode, answer.Headers.Location?.OriginalString, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (null, null, e);
        }
    }

    /// <summary>(fault, the status a client gets or null for none, whether the response is stored).</summary>
    public static TheoryData<FormFaultKind, int?, bool> Kinds() => new()
    {
        { FormFaultKind.Delay, 200, true },
        { FormFaultKind.Drop, null, false },
        { FormFaultKind.ServerError, 500, false },
        { FormFaultKind.SignInRedirect, 302, false },
        { FormFaultKind.DropAfterStore, null, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Each_fault_meets_the_client_as_named_and_a_resend_then_completes_the_store(FormFaultKind kind, int? status, bool stored)
    {
        // Set ahead of the post, so that the Delay case holds it for only 10 ms.
        server.FormFaults.DelayMs = 10;
        server.FormFaults.FailNext(kind);
        var id = FormPost.NewId();

        var (got, location, error) = await PostAsync(id);
        // The cast keeps null as null, so "no answer" is compared by the same line as a status
        // number.
        Assert.Equal(status, (int?)got);
        if (status is null) Assert.IsType<HttpRequestException>(error);
        if (kind == FormFaultKind.SignInRedirect)
        {
            Assert.Equal(FormResponseHeaders.SignInPath, location);
            // The page it leads to says 200: only a client that does not follow it knows the post failed.
            using var signIn = await http.GetAsync(new Uri(new Uri(server.FormResponseUrl("watershed-pre")), location));
            Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        }
        // Counted before the resend, since afterwards each case has one stored response.
        Assert.Equal(stored ? 1 : 0, server.FormResponses().Count);
        Assert.Equal(1, server.FormFaults.InjectedCount(kind));

        // The same id is what ties this post to the first one. The fault was queued for one
        // request only, so this one gets through.
        var (resent, _, _) = await PostAsync(id, resend: true);
        Assert.Equal(HttpStatusCode.OK, resent);
        var response = Assert.Single(server.FormResponses());
        // `Resent` tells whether the arrival that created the response was a resend. After Drop
        // the second post creates it: Resent true, Arrivals 1. After DropAfterStore the first post
        // did: Resent false, Arrivals 2.
        Assert.Equal(!stored, response.Resent);
        Assert.Equal(stored ? 2 : 1, response.Arrivals);
        // The capture sees every post as it came, the faulted one as well.
        Assert.Equal([false, true], captured.Select(c => c.Resend));
        Assert.All(captured, c => Assert.Equal(Body, System.Text.Encoding.UTF8.GetString(c.Body)));
    }

    [Fact]
    public async Task A_hang_outlasts_the_clients_time_out_and_stores_nothing()
    {
        server.FormFaults.FailNext(FormFaultKind.Hang);
        // The 300 ms must stay below the server's hang time, which this test leaves at its
        // default. Otherwise the client would see a broken connection and not its own time-out.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        var (status, _, error) = await PostAsync(FormPost.NewId(), client: impatient);
        Assert.Null(status);
        Assert.IsType<TaskCanceledException>(error);
        Assert.Empty(server.FormResponses());
        Assert.Equal(1, server.FormFaults.InjectedCount(FormFaultKind.Hang));
    }

    [Fact]
    public async Task A_rule_sees_the_response_id_and_the_resend_flag()
    {
        // Every first send is lost; every resend gets through.
        server.FormFaults.Rule = r => r.Resend ? FormFaultKind.None : FormFaultKind.Drop;
        // Queued to show that the rule goes first: had the queue decided, the first post would get
        // a 500 and not a null status. The rule's None also spares the resend from it.
        server.FormFaults.FailNext(FormFaultKind.ServerError);
        var id = FormPost.NewId();
        Assert.Null((await PostAsync(id)).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(id, resend: true)).Status);
        Assert.True(Assert.Single(server.FormResponses()).Resent);
    }

    [Fact]
    public void Seeded_probabilities_give_the_same_faults_in_the_proportions_set()
    {
        // Makes 2000 draws from a newly parsed set of faults. The request is the same each time,
        // so only the seed can make two lists differ.
        static List<FormFaultKind> Roll(int seed)
        {
            var faults = FormFaults.Parse($"drop=0.1,error=0.1,hang=0.05,sign-in=0.05,seed={seed}");
            return Enumerable.Range(0, 2000).Select(_ => faults.Decide(new FormFaultRequest("f", null, false)).Fault).ToList();
        }
        var first = Roll(7);
        Assert.Equal(first, Roll(7));
        Assert.NotEqual(first, Roll(8));
        // Shares of the 2000 draws. For drop=0.1 about 200 are expected, and 0.07 to 0.13 allows
        // 140 to 260. A kind that was not drawn has no key, so its lookup would throw and fail the
        // test.
        var share = first.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count() / 2000.0);
        Assert.InRange(share[FormFaultKind.Drop], 0.07, 0.13);
        Assert.InRange(share[FormFaultKind.ServerError], 0.07, 0.13);
        Assert.InRange(share[FormFaultKind.Hang], 0.03, 0.07);
        Assert.InRange(share[FormFaultKind.SignInRedirect], 0.03, 0.07);
    }

    [Theory]
    [InlineData("delay=0.5,delay-ms=150,hang-ms=2000,seed=-3,drop-after-store=0.25", null)]
    [InlineData("", null)]
    [InlineData("drop=0.7,error=0.4", "add up to more than 1")]
    [InlineData("drop=1.5", "between 0 and 1")]
    [InlineData("drop=lots", "not a number")]
    [InlineData("hang-ms=-1", "not a number")]
    [InlineData("timeout=0.1", "\"timeout\" is not a form fault")]
    public void The_fault_flag_reads_probabilities_and_numbers_and_names_what_it_cannot(string text, string? problem)
    {
        // A null problem marks text that must parse; otherwise it is a part of the expected
        // message.
        if (problem is null)
        {
            var faults = FormFaults.Parse(text);
            // For empty text the check is only that parsing does not throw.
            if (text.Length == 0) return;
            Assert.Equal((0.5, 150, 2000, -3, 0.25), (faults.Probability(FormFaultKind.Delay), faults.DelayMs, faults.HangMs, faults.Seed, faults.Probability(FormFaultKind.DropAfterStore)));
            return;
        }
        Assert.Contains(problem, Assert.Throws<FormatException>(() => FormFaults.Parse(text)).Message, StringComparison.Ordinal);
    }
}
