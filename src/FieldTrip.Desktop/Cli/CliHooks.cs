using System.CommandLine;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// Commands whose work lives in other layers (content checks, the REDCap tools, where files go).
/// Whoever wires those layers in sets these; unset, the command says so and exits 1.
/// </summary>
public sealed class CliHooks
{
    public Func<ParseResult, int>? Validate { get; init; }

    public Func<ParseResult, int>? RedcapDev { get; init; }

    public Func<ParseResult, int>? Upload { get; init; }

    public Func<ParseResult, int>? Paths { get; init; }

    /// <summary>Drives the app from a script file; gets the parse result of <c>play --script</c>.</summary>
    public Func<ParseResult, int>? PlayScript { get; init; }

    /// <summary>Scenes by name beyond the built-in demo; null when the name is not one of them.</summary>
    public Func<string, DesktopScene?>? FindScene { get; init; }

    /// <summary>The scene <c>fieldtrip</c> starts in when none is named: the first of the trip's build order.</summary>
    public string DefaultScene { get; init; } = Demo.DemoScene.Name;
}
