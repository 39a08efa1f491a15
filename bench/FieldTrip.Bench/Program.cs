using FieldTrip.Bench.Engine;

// "frame-probe" measures the host frame without BenchmarkDotNet: median frame time and managed
// bytes allocated per steady-state frame, in a few seconds. Anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "frame-probe")
{
    FrameProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 20_000);
    return;
}
// "station-probe [SCENE] [FRAMES]": a shipped station's host frame with and without its task
// form and action log.
if (args.Length > 0 && args[0] == "station-probe")
{
    StationProbe.Run(args.Length > 1 ? args[1] : "UPPERDAM", args.Length > 2 ? int.Parse(args[2]) : 20_000);
    return;
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
