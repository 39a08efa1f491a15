using FieldTrip.Desktop.Commands;
using FieldTrip.Engine.Hosting;

// The command line. Until the window lands, the field trip runs headless.
var command = args.Length > 0 ? args[0] : "demo";
switch (command)
{
    case "demo":
        return HeadlessDemo.Run(Console.Out);
    case "paths":
        var paths = HostPaths.FromEnvironment();
        Console.WriteLine($"preferences  {paths.PreferencesFile}");
        Console.WriteLine($"logs         {paths.LogDir}");
        Console.WriteLine($"data         {paths.DataDir}");
        return 0;
    case "redcap-dev":
        return await RunRedcapDev(args[1..]);
    case "--help" or "-h" or "help":
        Console.WriteLine("""
            Usage: fieldtrip [command]

              demo          run a two-scene trip headless for 5 s and print its log (default)
              paths         show where preferences, logs and research data are kept
              redcap-dev    run a REDCap-compatible server for try-outs [--port N] [--token T] [--db FILE]
            """);
        return 0;
    default:
        Console.Error.WriteLine($"fieldtrip: unknown command '{command}'; see fieldtrip --help");
        return 2;
}

static async Task<int> RunRedcapDev(string[] rest)
{
    int? port = null;
    string? token = null, db = null;
    for (var i = 0; i + 1 < rest.Length; i += 2)
    {
        switch (rest[i])
        {
            case "--port": port = int.Parse(rest[i + 1]); break;
            case "--token": token = rest[i + 1]; break;
            case "--db": db = rest[i + 1]; break;
        }
    }
    using var cts = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; cts.Cancel(); };
    return await FieldTrip.Redcap.RedcapDevCommand.RunAsync(port, token, db, cts.Token);
}
