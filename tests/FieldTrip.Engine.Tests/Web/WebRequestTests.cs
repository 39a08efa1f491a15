/*
 * Checks web requests against a small HTTP server on the loopback address. The constructor starts
 * the server, which records each request and answers by path: an error for /fail, a late answer
 * for /slow and success otherwise. Requests run in the background, but their outcome is published
 * through the host's steps, so the tests keep stepping until IsDone or a deadline. The deadline
 * turns a lost request into a failed assertion instead of a hang.
 */
using System.Collections;
using System.Net;
using System.Text;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Tests.Hosting;
using FieldTrip.Engine.Web;

namespace FieldTrip.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _url;
    private readonly List<string> _bodies = new();

    public WebRequestTests()
    {
        var port = FreePort();
        _url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_url);
        _listener.Start();
        // The listener is already started here, since Serve loops only while it is listening. The
        // call returns at its first wait and the loop goes on in the background.
        _ = Serve();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a port. It is released again before returning, so
    /// nothing listens on it until the caller does.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request is answered in its own task, so the slow one does not hold up those
            // after it.
            _ = Task.Run(async () =>
            {
                var body = await new StreamReader(ctx.Request.InputStream).ReadToEndAsync();
                // Handlers run at the same time on pool threads, so the shared list is locked here
                // and where the test reads it.
                lock (_bodies) _bodies.Add($"{ctx.Request.ContentType}|{ctx.Request.Headers["X-Probe"]}|{body}");
                var path = ctx.Request.Url!.AbsolutePath;
                // Three seconds outlasts the one-second timeout given by Sender.
                if (path == "/slow") await Task.Delay(3000);
                ctx.Response.StatusCode = path == "/fail" ? 500 : 200;
                var answer = Encoding.UTF8.GetBytes(path == "/fail" ? "broken" : "[\"57\"]");
                // The client may have given up by now, and writing to it can then throw; the test
                // looks at the client's side only.
                try { await ctx.Response.OutputStream.WriteAsync(answer); ctx.Response.Close(); } catch (Exception) { }
            });
        }
    }

    private sealed class Sender : Component
    {
        public readonly List<string> Outcomes = new();
        /// <summary>
        /// Starts true and turns false if response text can be seen while IsDone is still false.
        /// </summary>
        public bool SawDoneOnMainLoop = true;

        public IEnumerator Send(string url, WebRequests web)
        {
            var request = web.PostForm(url, [new("content", "record"), new("data", "[{\"a\":\"ñ&=\"}]")], new Dictionary<string, string> { ["X-Probe"] = "yes" }, TimeSpan.FromSeconds(1));
            while (!request.IsDone)
            {
                if (request.Text.Length > 0) SawDoneOnMainLoop = false; // outcome must not leak before it is published
                yield return null;
            }
            // The label is the last part of the address. A timed-out request has code 0 and no
            // text, which gives "slow:ConnectionError:0::True".
            Outcomes.Add($"{url[(url.LastIndexOf('/') + 1)..]}:{request.Result}:{request.ResponseCode}:{request.Text}:{request.TimedOut}");
        }
    }

    [Fact]
    public void Many_requests_in_flight_complete_on_the_main_loop_with_status_body_and_timeout()
    {
        using var host = Hosts.With(("A", s => s.CreateObject("S").AddComponent<Sender>()));
        host.Scenes.LoadScene("A");
        host.Step();
        var sender = host.FindObjectOfType<Sender>()!;
        foreach (var path in new[] { "ok", "fail", "slow", "ok" }) sender.StartCoroutine(sender.Send(_url + path, host.Web));
        // Starting a coroutine runs it up to its first yield, so all four requests are already
        // sent before any further step.
        Assert.Equal(4, host.Web.InFlight);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (sender.Outcomes.Count < 4 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
        // Outcomes arrive in no fixed order, so they are sorted before the comparison.
        Assert.Equal(
            ["fail:ProtocolError:500:broken:False", "ok:Success:200:[\"57\"]:False", "ok:Success:200:[\"57\"]:False", "slow:ConnectionError:0::True"],
            sender.Outcomes.Order());
        Assert.True(sender.SawDoneOnMainLoop);
        Assert.Equal(0, host.Web.InFlight);
        // Shows the form encoding: "ñ" is sent as its UTF-8 bytes %C3%B1, and "&" and "=" inside a
        // value are escaped so they do not split the fields.
        lock (_bodies) Assert.Contains("application/x-www-form-urlencoded|yes|content=record&data=%5B%7B%22a%22%3A%22%C3%B1%26%3D%22%7D%5D", _bodies);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_not_an_exception()
    {
        using var host = Hosts.With(("A", _ => { }));
        // The port has just been released and has no listener, so the connection is refused.
        var request = host.Web.PostForm($"http://127.0.0.1:{FreePort()}/", [new("a", "b")]);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline) { Thread.Sleep(5); host.Step(); }
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Aborting_a_request_that_is_done_changes_nothing()
    {
        using var host = Hosts.With(("A", _ => { }));
        var request = host.Web.PostForm(_url + "ok", [new("a", "b")]);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The request must be finished before the abort; otherwise the test would cancel one still
        // under way.
        while (!request.IsDone && DateTime.UtcNow < deadline) { Thread.Sleep(5); host.Step(); }

        request.Abort(); // a quitting component may abort what has already answered

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("[\"57\"]", request.Text);
    }

    public void Dispose() => _listener.Close();
}
