using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Preferences;

// prefs <file>: writes a growing counter into the store as fast as it can, flushing often, and
// prints "ready" once the first flush is on disk. Runs until killed.
if (args.Length == 2 && args[0] == "prefs")
{
    using var log = new EngineLog();
    var store = new PreferenceStore(args[1], log) { FlushInterval = 0 };
    var start = store.GetInt("counter");
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (var i = start + 1; ; i++)
    {
        store.SetInt("counter", i);
        store.SetString("text", new string('x', i % 5000) + i); // large enough that a torn write would show
        store.Tick(clock.Elapsed.TotalSeconds);
        if (i == start + 1)
        {
            store.Flush();
            Console.WriteLine("ready");
        }
    }
}
// log <dir>: writes one plain line to a log file in <dir>, prints "ready" and idles until killed.
if (args.Length == 2 && args[0] == "log")
{
    var log = new EngineLog();
    log.OpenFile(args[1], DateTime.Now);
    log.Log("the line before the kill");
    Console.WriteLine("ready");
    Thread.Sleep(Timeout.Infinite);
}
Console.Error.WriteLine("usage: probe prefs <file> | probe log <dir>");
return 2;
