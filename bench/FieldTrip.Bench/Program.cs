using FieldTrip.Bench.Engine;

// "frame-probe" measures the host frame without BenchmarkDotNet: median frame time and managed
// bytes allocated per steady-state frame, in a few seconds. Anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "frame-probe")
{
    FrameProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 20_000);
    return;
}
// "hud-probe CONTENT" measures the head-up menu's share of the host frame on the shipped content.
if (args.Length > 1 && args[0] == "hud-probe")
{
    FieldTrip.Bench.Hud.HudProbe.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2000);
    return;
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
