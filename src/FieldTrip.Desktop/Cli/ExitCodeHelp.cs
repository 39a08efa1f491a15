using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// Every command's help ends with the exit codes, so a script writer finds what a number means
/// where they look for the options.
/// </summary>
public sealed class ExitCodeHelp(HelpAction inner) : SynchronousCommandLineAction
{
    /// <summary>Makes every help option of <paramref name="root"/> (it applies to the subcommands too) list the codes.</summary>
    public static void AddTo(RootCommand root)
    {
        foreach (var help in root.Options.OfType<HelpOption>())
            if (help.Action is HelpAction own) help.Action = new ExitCodeHelp(own);
    }

    public override int Invoke(ParseResult parseResult)
    {
        var code = inner.Invoke(parseResult);
        var output = parseResult.InvocationConfiguration.Output;
        output.WriteLine("Exit codes:");
        foreach (var (number, meaning) in ExitCode.Meanings)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {number}  {meaning}"));
        output.WriteLine();
        return code;
    }
}
