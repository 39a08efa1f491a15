/*
 * Tests the command tree that FieldTripCli.Build makes from a set of hooks, and the parsing of
 * window sizes. Invoke builds a new tree for each call, runs it with the console redirected and
 * hands back the exit code with both texts.
 */
using FieldTrip.Desktop.Cli;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Cli;

[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    private static (int Code, string Output, string Errors) Invoke(CliHooks? hooks, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var stdout = Console.Out;
        var stderr = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // The same writers are given to the parser through its configuration and to Console
            // above, so text is caught whether the library or a command writes it.
            var code = FieldTripCli.Build(hooks).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = errors });
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void Help_lists_every_command()
    {
        var (code, output, _) = Invoke(null, "--help");
        Assert.Equal(0, code);
        foreach (var command in new[] { "play", "demo-window", "screenshot", "bench", "validate", "redcap-dev", "upload", "paths" })
            Assert.Contains(command, output);
    }

    [Theory]
    [InlineData("validate")]
    [InlineData("upload")]
    [InlineData("paths")]
    public void Commands_of_other_layers_run_their_hook_or_say_they_are_not_built(string command)
    {
        // With null hooks the command has nothing to run, so it must exit with 1 and say why on
        // the error stream.
        var (code, _, errors) = Invoke(null, command);
        Assert.Equal(1, code);
        Assert.Contains("not part of this build", errors);

        var called = false;
        // The hooks return 0, which tells this run apart from the one without hooks.
        var hooks = new CliHooks { Validate = _ => { called = true; return 0; }, Upload = _ => { called = true; return 0; }, Paths = _ => { called = true; return 0; } };
        Assert.Equal(0, Invoke(hooks, command).Code);
        Assert.True(called);
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("800X600", 800, 600)]
    [InlineData("wide", 0, 0)]
    [InlineData("0x600", 0, 0)]
    [InlineData("", 0, 0)]
    public void Window_sizes_parse_as_width_by_height(string text, int width, int height)
    {
        var size = WindowOptions.ParseSize(text);
        // A width of 0 in a row means that no size is expected: "wide", "0x600" and the empty text
        // must all give null.
        Assert.Equal(width == 0 ? null : (width, height), size);
    }
}
