using FieldTrip.Redcap.Forms;

namespace FieldTrip.Redcap;

/// <summary>The <c>fieldtrip redcap-dev [--port N] [--token T] [--db FILE] [--forms FILE]
/// [--form-faults LIST]</c> command: runs a <see cref="RedcapDevServer"/> until cancelled.</summary>
public static class RedcapDevCommand
{
    /// <summary>The first line on standard output, which scripts read for the URL and token.</summary>
    public const string BannerPrefix = "REDCap dev server: ";

    /// <summary>Starts the server, prints <c>REDCap dev server: &lt;endpointUrl&gt; token &lt;TOKEN&gt;</c>
    /// as the first line of standard output, and runs until <paramref name="ct"/> is cancelled
    /// (wire it to Ctrl+C). Answers the exit code: 0 after cancellation, 2 for a bad argument,
    /// 5 when the server cannot start (for example the port is in use), as every fieldtrip command
    /// numbers them.</summary>
    /// <param name="port">Port on 127.0.0.1; null or 0 picks a free one.</param>
    /// <param name="token">32 upper-case hexadecimal characters, <c>env:NAME</c> for the value of an
    /// environment variable, or <c>file:PATH</c> for a file's first line, so that the token need not
    /// show in the process list; null generates one.</param>
    /// <param name="dbPath">SQLite database file, created when missing and kept; null uses a
    /// temporary database that is deleted on exit.</param>
    public static Task<int> RunAsync(int? port, string? token, string? dbPath, CancellationToken ct) =>
        RunAsync(port, token, dbPath, 0, Console.Out, Console.Error, ct);

    /// <param name="requestsPerMinute">Simulates REDCap's API rate limit (HTTP 429 past it); 0 for none.</param>
    public static Task<int> RunAsync(int? port, string? token, string? dbPath, int requestsPerMinute, CancellationToken ct) =>
        RunAsync(port, token, dbPath, requestsPerMinute, Console.Out, Console.Error, ct);

    /// <param name="formsFile">A JSON file of the forms the form route serves (see
    /// <see cref="FormDefinitionFile"/>); null serves the watershed forms.</param>
    /// <param name="formFaults">Faults of the form route, as <see cref="FormFaults.Parse"/> reads them; null for none.</param>
    public static Task<int> RunAsync(int? port, string? token, string? dbPath, int requestsPerMinute,
        string? formsFile, string? formFaults, CancellationToken ct) =>
        RunAsync(port, token, dbPath, requestsPerMinute, formsFile, formFaults, Console.Out, Console.Error, ct);

    internal static Task<int> RunAsync(int? port, string? token, string? dbPath,
        TextWriter stdout, TextWriter stderr, CancellationToken ct) =>
        RunAsync(port, token, dbPath, 0, stdout, stderr, ct);

    internal static Task<int> RunAsync(int? port, string? token, string? dbPath, int requestsPerMinute,
        TextWriter stdout, TextWriter stderr, CancellationToken ct) =>
        RunAsync(port, token, dbPath, requestsPerMinute, null, null, stdout, stderr, ct);

    internal static async Task<int> RunAsync(int? port, string? token, string? dbPath, int requestsPerMinute,
        string? formsFile, string? formFaults, TextWriter stdout, TextWriter stderr, CancellationToken ct)
    {
        if (requestsPerMinute < 0)
        {
            await stderr.WriteLineAsync("redcap-dev: --requests-per-minute takes 0 (no limit) or more.").ConfigureAwait(false);
            return 2;
        }
        var (resolved, source, problem) = ResolveToken(token);
        if (problem is not null)
        {
            await stderr.WriteLineAsync("redcap-dev: " + problem).ConfigureAwait(false);
            return 2;
        }
        token = resolved;
        IReadOnlyList<FormDefinition>? forms = null;
        FormFaults? faults = null;
        try
        {
            if (formsFile is not null) forms = FormDefinitionFile.Load(formsFile);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            await stderr.WriteLineAsync($"redcap-dev: --forms {formsFile}: {e.Message}").ConfigureAwait(false);
            return 2;
        }
        try
        {
            if (formFaults is not null) faults = FormFaults.Parse(formFaults);
        }
        catch (FormatException e)
        {
            await stderr.WriteLineAsync("redcap-dev: --form-faults " + e.Message).ConfigureAwait(false);
            return 2;
        }
        RedcapDevServer server;
        try
        {
            server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(port ?? 0, token, dbPath, Forms: forms, FormFaults: faults), ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return 0;
        }
        catch (ArgumentException e)
        {
            await stderr.WriteLineAsync("redcap-dev: " + e.Message).ConfigureAwait(false);
            return 2;
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            await stderr.WriteLineAsync("redcap-dev: cannot start: " + e.Message).ConfigureAwait(false);
            return 5;
        }

        server.Faults.RequestsPerMinute = requestsPerMinute;
        await using (server.ConfigureAwait(false))
        {
            // A token the caller keeps in a variable or a file stays out of the output as well.
            await stdout.WriteLineAsync($"{BannerPrefix}{server.EndpointUrl} token {source ?? server.Token}").ConfigureAwait(false);
            await stdout.WriteLineAsync(dbPath is null
                ? $"database {server.DbPath} (temporary, deleted on exit; --db FILE keeps one)"
                : $"database {server.DbPath}").ConfigureAwait(false);
            foreach (var form in server.Forms.OrderBy(f => f.Id, StringComparer.Ordinal))
                await stdout.WriteLineAsync($"form {form.Id}: {server.FormResponseUrl(form.Id)}").ConfigureAwait(false);
            await stdout.WriteLineAsync("Press Ctrl+C to stop.").ConfigureAwait(false);
            await stdout.FlushAsync(CancellationToken.None).ConfigureAwait(false);
            try
            {
                await Task.Delay(Timeout.Infinite, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return 0;
    }

    /// <summary>The token an argument stands for, where it came from (null for a literal or generated one), or why it cannot be had.</summary>
    internal static (string? Token, string? Source, string? Problem) ResolveToken(string? argument)
    {
        if (argument is null) return (null, null, null);
        if (argument.StartsWith("env:", StringComparison.Ordinal))
        {
            var name = argument[4..];
            return Environment.GetEnvironmentVariable(name) is { Length: > 0 } value
                ? (value.Trim(), $"from ${name}", null)
                : (null, null, $"the environment variable {name} named by --token is not set.");
        }
        if (argument.StartsWith("file:", StringComparison.Ordinal))
        {
            var path = argument[5..];
            try
            {
                var first = File.ReadLines(path).FirstOrDefault()?.Trim();
                return first is { Length: > 0 } ? (first, $"from {path}", null) : (null, null, $"the token file {path} is empty.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, null, $"the token file {path} cannot be read ({e.GetType().Name}).");
            }
        }
        return (argument, null, null);
    }
}
