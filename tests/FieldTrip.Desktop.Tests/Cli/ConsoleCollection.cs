/*
 * Keeps tests that redirect the console from overlapping, and gives them Capture, which runs code
 * against two string writers and returns its exit code and texts.
 */
namespace FieldTrip.Desktop.Tests.Cli;

/// <summary>Tests that take over the process's standard output and error run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";

    public static (int Code, string Output, string Errors) Capture(Func<(TextWriter Output, TextWriter Errors), int> run)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var stdout = Console.Out;
        var stderr = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // The callback gets the writers that Console now uses, so both routes end in the same
            // text.
            var code = run((output, errors));
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            // Restored even when run throws, or later output would vanish into these writers.
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
