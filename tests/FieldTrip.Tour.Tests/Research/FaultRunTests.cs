using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;
using Xunit.Abstractions;

namespace FieldTrip.Tour.Tests.Research;

/// <summary>
/// Many runs on one headset against a server that fails in the usual ways, with the app killed at
/// random points. Expected outcome of each fault kind:
/// <list type="table">
/// <item><term>drop (10 %)</term><description>the record goes offline; the upload imports it into the run's record</description></item>
/// <item><term>HTTP 500 (10 %)</term><description>the same</description></item>
/// <item><term>hang past the time-out (5 %)</term><description>the send times out, the record goes offline</description></item>
/// <item><term>kill mid-request</term><description>the next process finds the send in the journal and stores it offline under the run's identity</description></item>
/// <item><term>kill between append and flush</term><description>a torn line the upload skips; the journal brings the record back in full</description></item>
/// <item><term>kill during a scene change</term><description>as mid-request: the outcome is not lost with the form</description></item>
/// </list>
/// Afterwards every answer is on the server or in the data file and no record holds two runs'
/// answers. Then the upload runs up to three times, failing part way (the faults above, then the
/// server's rate limit), each time from the same copy: afterwards every run has exactly one
/// record with all of its answers, and a fourth upload imports nothing. A first send
/// whose answer never came (a kill in flight) may also have reached the server: such a copy holds
/// only that run's answers, and the upload announces every record that may have one.
/// </summary>
[Collection(ResearchCollection.Name)]
public sealed class FaultRunTests : IDisposable
{
    private enum Kill { None, MidRequest, BetweenAppendAndFlush, DuringSceneChange }

    private sealed class SimulatedCrash : Exception;

    private const int SubmissionsPerRun = 20;

    // FIELDTRIP_FAULT_RUNS=1000 makes this the long run; the default keeps it a test of moderate size.
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("FIELDTRIP_FAULT_RUNS"), out var n) && n > 0 ? n : 50;
    private readonly SubmitFixture _f = new(TimeSpan.FromSeconds(0.2));
    private readonly ITestOutputHelper _output;
    private readonly Random _random = new(8);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, RedcapFaultKind> _faultOf = new();
    private readonly Dictionary<string, string> _story = new();

    public FaultRunTests(ITestOutputHelper output)
    {
        _output = output;
        _f.Server.HangTime = TimeSpan.FromSeconds(1);
        _f.Server.Faults = p => p.TryGetValue("data", out var data)
            && System.Text.RegularExpressions.Regex.Match(data, "\"(p[0-9]+s[0-9]+)\"") is { Success: true } m
            ? _faultOf.GetValueOrDefault(m.Groups[1].Value)
            : RedcapFaultKind.None;
    }

    [Fact]
    public async Task Every_answer_survives_and_each_run_ends_in_one_record_over_uploads_that_fail_part_way()
    {
        var fields = RecordFields.Of(typeof(RedcapSurvey)).Skip(1).Take(SubmissionsPerRun).Select(f => f.Name).ToArray();
        var participants = new List<List<string>> { new() };
        var kills = new Dictionary<Kill, int>();
        var faults = new Dictionary<RedcapFaultKind, int>();
        var crashed = false;
        OfflineStore.BeforeWrite = null;

        for (var run = 0; run < Runs; run++)
            for (var k = 0; k < SubmissionsPerRun; k++)
            {
                if (k == 0 && participants[^1].Count > 0)
                {
                    _f.Run.Host.Quit(); // the participant is done and the app closes
                    _f.NextProcess();
                    participants.Add(new List<string>());
                }
                var marker = $"p{participants.Count - 1}s{k}";
                var fault = _random.NextDouble() switch { < 0.10 => RedcapFaultKind.Drop, < 0.20 => RedcapFaultKind.ServerError, < 0.25 => RedcapFaultKind.Hang, _ => RedcapFaultKind.None };
                var kill = _random.NextDouble() switch { < 0.01 => Kill.MidRequest, < 0.02 => Kill.DuringSceneChange, < 0.05 => Kill.BetweenAppendAndFlush, _ => Kill.None };
                _faultOf[marker] = fault;
                _story[marker] = $"{fault}/{kill}, #{participants[^1].Count} of its process";
                faults[fault] = faults.GetValueOrDefault(fault) + 1;
                if (kill == Kill.BetweenAppendAndFlush)
                    OfflineStore.BeforeWrite = (file, bytes, stream) =>
                    {
                        if (file != OfflineStore.data_path) return;
                        stream.Write(bytes, 0, bytes.Length / 2);
                        stream.Flush();
                        crashed = true;
                        throw new SimulatedCrash();
                    };

                var form = _f.Form((fields[k], marker));
                form.sendResponses();
                participants[^1].Add(marker);
                if (kill == Kill.DuringSceneChange)
                {
                    form.GameObject.Destroy();
                    _f.Run.Host.Step();
                }
                if (kill is Kill.MidRequest or Kill.DuringSceneChange && SendTracker.InFlight > 0) crashed = true;
                else _f.Run.PumpUntil(() => SendTracker.InFlight == 0 || crashed);
                OfflineStore.BeforeWrite = null;
                if (!crashed) continue;
                _story[marker] += " -> crashed";
                kills[kill] = kills.GetValueOrDefault(kill) + 1;
                crashed = false;
                _f.NextProcess();
                participants.Add(new List<string>());
            }
        _f.NextProcess();
        SendTracker.RecoverPending(_f.Run.Host);

        // Before the upload: every answer somewhere, no record shared by two runs.
        var server = _f.Server.ExportRecords();
        var dataFile = File.ReadAllText(_f.Run.File(OfflineStore.data_path));
        var all = participants.SelectMany(p => p).ToArray();
        Assert.All(all, m => Assert.True(server.Values.Any(r => r.ContainsValue(m)) || dataFile.Contains('"' + m + '"'), $"{m}: {_story[m]}"));
        AssertNoMixedRecords(server);

        // The uploads, from a copy as the researcher makes it: the first meets the same faults as
        // the runs, the second the server's rate limit part way, the third goes through, and a
        // fourth finds nothing left to import.
        var copy = Path.Combine(_f.Run.Root, "copy");
        Directory.CreateDirectory(copy);
        foreach (var file in new[] { OfflineStore.data_path, OfflineStore.map_path })
            if (File.Exists(_f.Run.File(file))) File.Copy(_f.Run.File(file), Path.Combine(copy, Path.GetFileName(file)));
        var headsetLines = _f.Run.DataLines().Length;
        _faultOf.Clear();
        var uploadFaults = new Random(16);
        var summaries = new List<string>();
        var importsBefore = 0;
        for (var upload = 1; upload <= 4; upload++)
        {
            _f.Server.Faults = upload == 1
                ? p => p.GetValueOrDefault("content") != "record" ? null : uploadFaults.NextDouble() switch
                {
                    < 0.10 => RedcapFaultKind.Drop,
                    < 0.20 => RedcapFaultKind.ServerError,
                    < 0.25 => RedcapFaultKind.Hang,
                    < 0.30 => RedcapFaultKind.DropAfterApply,
                    _ => null,
                }
                : null;
            _f.Server.FaultSettings.RequestsPerMinute = upload == 2 ? 10 : 0;
            importsBefore = _f.Imports;
            var output = new StringWriter();
            var code = await UploadCommand.RunAsync(copy, output, FieldTrip.Engine.Hosting.HostPaths.Under(Path.Combine(_f.Run.Root, "researcher")), _f.Settings);
            summaries.Add($"upload {upload} (exit {code}, {_f.Imports - importsBefore} imports): {output.ToString().Split('\n')[0]}");
            Assert.Equal(headsetLines, _f.Run.DataLines().Length); // an upload never appends to a data file
            AssertNoMixedRecords(_f.Server.ExportRecords());
            if (upload == 3) Assert.Equal(0, code);
        }
        Assert.Equal(importsBefore, _f.Imports);
        Assert.StartsWith($"Upload finished: 0 imported, ", summaries[^1].Split(": ", 2)[1]);

        server = _f.Server.ExportRecords();
        var copies = 0;
        foreach (var answers in participants.Where(p => p.Count > 0))
        {
            var holding = server.Values.Where(r => answers.Any(r.ContainsValue)).ToArray();
            // One record holds them all; a second can only be the copy a first send cut short by a
            // kill may have left, which the map announces (checked below).
            Assert.InRange(holding.Count(r => answers.All(r.ContainsValue)), 1, holding.Length == 1 ? 1 : 2);
            copies += holding.Length - 1;
        }
        var inDoubt = File.ReadAllLines(Path.Combine(copy, "record_map.txt")).Count(l => l.EndsWith(",?", StringComparison.Ordinal));
        Assert.True(copies <= inDoubt, $"{copies} copies, {inDoubt} announced");
        var log = string.Join("\n", _f.AllLogLines());
        Assert.DoesNotContain(_f.Server.Token, log);
        Assert.DoesNotContain($":{_f.Server.Port}", log);

        _output.WriteLine($"{all.Length} submissions from {participants.Count} runs; faults {string.Join(", ", faults.Select(f => $"{f.Key} {f.Value}"))}; kills {string.Join(", ", kills.Select(k => $"{k.Key} {k.Value}"))}");
        foreach (var line in summaries) _output.WriteLine(line);
        _output.WriteLine($"afterwards: {server.Count} server records for {participants.Count(p => p.Count > 0)} participants; data file {headsetLines} lines; copies of a first send whose answer never came: {copies}, announced as possible: {inDoubt}");
    }

    private static void AssertNoMixedRecords(Dictionary<string, Dictionary<string, string>> server)
    {
        foreach (var (name, record) in server)
        {
            var owners = record.Where(f => f.Key != "record_id").Select(f => f.Value.Split('s')[0]).Distinct().ToArray();
            Assert.True(owners.Length <= 1, $"record {name} holds answers of {string.Join(", ", owners)}");
        }
    }

    public void Dispose() => _f.Dispose();
}
