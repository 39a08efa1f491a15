/*
 * Checks that AppCommands.SplitLogLevel takes the option and its value out of an argument list and
 * returns the rest with the level found, or null.
 */
using FieldTrip.Desktop.Commands;

namespace FieldTrip.Desktop.Tests.Cli;

public class LogLevelTests
{
    [Theory]
    [InlineData("play --log-level warning --scene STONEFORD", "play --scene STONEFORD", "warning")]
    [InlineData("--log-level error", "", "error")]
    [InlineData("paths", "paths", null)]
    [InlineData("paths --log-level", "paths --log-level", null)]   // no level given: left for the parser to refuse
    public void Log_level_is_taken_out_of_the_arguments_of_any_command(string args, string rest, string? level)
    {
        var (left, found) = AppCommands.SplitLogLevel(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Joining the remaining arguments checks their order too; an empty list joins to "".
        Assert.Equal(rest, string.Join(' ', left));
        Assert.Equal(level, found);
    }
}
