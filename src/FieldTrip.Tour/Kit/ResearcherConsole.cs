using System.Runtime.CompilerServices;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Kit;

/// <summary>
/// Whether this run shows the engine log on screen: off for participants, on when a researcher
/// starts the app with FIELDTRIP_RESEARCHER_CONSOLE=1 (or the command line's switch sets it).
/// </summary>
public sealed class ResearcherConsole
{
    public const string EnvironmentVariable = "FIELDTRIP_RESEARCHER_CONSOLE";

    private ResearcherConsole() { }

    private static readonly ConditionalWeakTable<GameHost, ResearcherConsole> PerHost = new();

    public static ResearcherConsole For(GameHost host) => PerHost.GetValue(host, static _ => new ResearcherConsole());

    public bool Enabled { get; set; } = Environment.GetEnvironmentVariable(EnvironmentVariable) is "1" or "true" or "yes";
}
