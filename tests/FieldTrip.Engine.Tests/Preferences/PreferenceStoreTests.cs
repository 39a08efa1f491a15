/*
 * Checks a key-value store kept in a JSON file: what it reads back, how often it writes, and what
 * it does with a damaged file or a sudden kill. Values are set in memory and reach the disk
 * through Tick, Flush or Dispose, so tests that look at the file go through one of these first.
 * The kill test runs the probe program as a child process. Each test case has its own directory
 * and log.
 */
using System.Diagnostics;
using System.Text.Json;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Preferences;

namespace FieldTrip.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fieldtrip-prefs-").FullName;
    private readonly EngineLog _log = new();

    /// <summary>
    /// Hides System.IO.File inside this class, which is why file calls here use the full name.
    /// </summary>
    private string File => Path.Combine(_dir, "preferences.json");

    [Fact]
    public void Values_outlive_the_store_and_keep_their_kind()
    {
        // No Flush is called, so the values reach the second store only because leaving this block
        // writes them out.
        using (var store = new PreferenceStore(File, _log))
        {
            store.SetString("language", "Spanish");
            store.SetInt("LanguagePreference", 2);
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using var again = new PreferenceStore(File, _log);
        Assert.Equal("Spanish", again.GetString("language"));
        Assert.Equal(2, again.GetInt("LanguagePreference"));
        Assert.False(again.HasKey("gone"));
        // A key read as the other kind gives the default, as an absent key does.
        Assert.Equal(7, again.GetInt("language", 7));
        Assert.Equal("", again.GetString("LanguagePreference"));
        Assert.Equal(1, again.GetInt("absent", 1));
    }

    [Fact]
    public void Writes_every_frame_reach_the_disk_a_few_times_a_second()
    {
        using var store = new PreferenceStore(File, _log) { FlushInterval = 0.25 };
        for (var frame = 0; frame < 120; frame++)
        {
            store.SetInt("frame", frame);
            store.SetString("language", "English"); // the same value every frame costs nothing
            // Time is given in seconds: 120 frames cover 2 s, and at one write per 0.25 s that is
            // about 8 writes, within the limit of 10.
            store.Tick(frame / 60.0);
        }
        // The last values may still be waiting for their interval, so they are forced out before
        // the file is read.
        store.Flush();
        Assert.InRange(store.WriteCount, 1, 10);
        Assert.Equal(119, new PreferenceStore(File, _log).GetInt("frame"));

        var before = store.WriteCount;
        store.SetString("language", "English");
        // Far past the interval, yet nothing is written, because setting an equal value leaves
        // nothing to save.
        store.Tick(100);
        store.Flush();
        Assert.Equal(before, store.WriteCount);
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_store_starts_empty()
    {
        // JSON cut off in the middle of a string, as a broken write might leave it.
        System.IO.File.WriteAllText(File, "{\"language\": {\"string\": \"Engl");
        var warnings = new List<string>();
        // Must be subscribed before the store is made, since the constructor reads the file and
        // gives the warning.
        _log.MessageReceived += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };
        using var store = new PreferenceStore(File, _log);
        Assert.False(store.HasKey("language"));
        Assert.Single(warnings);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_file()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "FieldTrip.Engine.Probe.dll");
        // The fixed seed repeats the same delays on each run, from 5 to 119 ms, so the kills land
        // at varied moments.
        var random = new Random(7);
        var lastSeen = 0;
        for (var round = 0; round < 8; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [probe, "prefs", File]) { RedirectStandardOutput = true })!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(5, 120));
            child.Kill();
            child.WaitForExit();

            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(File)); // throws on a torn file
            var counter = doc.RootElement.GetProperty("counter").GetProperty("int").GetInt32();
            var text = doc.RootElement.GetProperty("text").GetProperty("string").GetString()!;
            // The text ends in the counter of its own save, so a mismatch would mean two saves
            // were mixed in one file.
            Assert.EndsWith(counter.ToString(), text);
            // The child must carry on from the stored value and save at least once per round; a
            // file reset to empty would start low again.
            Assert.True(counter > lastSeen, $"round {round}: counter {counter} did not move past {lastSeen}");
            lastSeen = counter;
        }
    }

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
