using FieldTrip.Bench.Engine;

// "frame-probe" measures the host frame without BenchmarkDotNet: median frame time and managed
// bytes allocated per steady-state frame, in a few seconds; "tooltip-probe" the same for the first
// station with its hotspot tooltip hidden and then shown and moving. Anything else goes to BenchmarkDotNet.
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
if (args.Length > 0 && args[0] == "tooltip-probe")
{
    FieldTrip.Bench.TooltipProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20_000);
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
