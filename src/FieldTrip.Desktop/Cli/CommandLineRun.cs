using System.CommandLine;
using System.Text.RegularExpressions;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// Parses and runs a command line. A line the parser refuses gets one line per problem and
/// <see cref="ExitCode.BadArgument"/>, instead of the help page after it, so the reason is the
/// last thing on screen and a script can tell it from a failed run.
/// </summary>
public static partial class CommandLineRun
{
    public static int Invoke(RootCommand root, string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            var name = result.CommandResult.Command is RootCommand ? "fieldtrip" : $"fieldtrip {result.CommandResult.Command.Name}";
            foreach (var message in result.Errors.Select(e => e.Message).Distinct())
                errors.WriteLine($"{name}: {Plain(message)} ({name} --help says what it takes)");
            return ExitCode.BadArgument;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    // The parser's own messages end in a full stop (ours go on with a hint) and name .NET types.
    private static string Plain(string message)
    {
        var m = Unparsed().Match(message);
        if (m.Success)
        {
            var kind = m.Groups["type"].Value.Contains("Int", StringComparison.Ordinal) ? "a whole number" : m.Groups["type"].Value.Contains("Double", StringComparison.Ordinal) ? "a number" : "another kind of value";
            return $"{m.Groups["option"].Value} takes {kind}, not \"{m.Groups["value"].Value}\"";
        }
        return message.TrimEnd().TrimEnd('.');
    }

    [GeneratedRegex("^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']*)' as expected type '(?<type>[^']*)'")]
    private static partial Regex Unparsed();
}
