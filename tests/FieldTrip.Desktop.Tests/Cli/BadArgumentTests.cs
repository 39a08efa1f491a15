/*
 * Runs whole command lines in-process through AppCommands.Run and checks the exit code and the
 * captured text. One theory feeds it faulty lines, the other asks for help and compares the answer
 * with ExitCode.Meanings. Both go through ConsoleCollection.Capture, which swaps the process-wide
 * console streams, so the class must stay in the console collection.
 */
using FieldTrip.Desktop.Commands;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Tests.Cli;

/// <summary>
/// Every bad argument through the program's own command line: one line naming the option and
/// what it takes, the bad-argument exit code, and no work started (no stack trace, no settings
/// warnings ahead of the real reason).
/// </summary>
[Collection(ConsoleCollection.Name)]
public class BadArgumentTests
{
    /// <summary>
    /// Each row pairs a command line with the start of the message it must give. {script} and
    /// {bad-script} are replaced by paths of files the test writes, since those are known only at
    /// run time.
    /// </summary>
    [Theory]
    [InlineData("play --script /nonexistent/ride.txt", "fieldtrip play: --script names a file that is not there: /nonexistent/ride.txt")]
    [InlineData("upload --data /nonexistent/redcap_data.txt", "fieldtrip upload: --data names a file or folder that is not there: /nonexistent/redcap_data.txt")]
    [InlineData("play --lang xx", "fieldtrip play: --lang takes en or es, not \"xx\"")]
    [InlineData("--lang xx", "fieldtrip: --lang takes en or es, not \"xx\"")]
    [InlineData("play --windowed abc", "fieldtrip play: --windowed takes a size in pixels like 1280x720, not \"abc\"")]
    [InlineData("play --renderer fancy", "fieldtrip play: --renderer takes cube, pass, mesh or none, not \"fancy\"")]
    [InlineData("play --scene", "fieldtrip play: Required argument missing for option: '--scene'")]
    [InlineData("play --headless", "fieldtrip: --headless runs a script: give it one with --script FILE.")]
    [InlineData("play --scene Nowhere --headless --script {script}", "fieldtrip: --scene takes a scene of ")]
    [InlineData("play --script {bad-script}", "fieldtrip: the script {bad-script}, line 2: unknown command \"jump\"")]
    [InlineData("screenshot", "fieldtrip screenshot: Option '--out' is required")]
    [InlineData("screenshot --out /nonexistent/shot.png", "fieldtrip screenshot: --out /nonexistent/shot.png: the folder /nonexistent is not there")]
    [InlineData("screenshot --out x.png --after soon", "fieldtrip screenshot: --after takes a number, not \"soon\"")]
    [InlineData("screenshot --out x.png --after -1", "fieldtrip screenshot: --after takes a number of seconds, 0 or more, not -1")]
    [InlineData("bench --seconds 1e309", "fieldtrip bench: --seconds takes a number of seconds above 0, not 1e309")]
    [InlineData("redcap-dev --port 70000", "fieldtrip redcap-dev: --port takes a whole number from 0 to 65535, not 70000")]
    [InlineData("redcap-dev --port x", "fieldtrip redcap-dev: --port takes a whole number, not \"x\"")]
    [InlineData("validate /nonexistent", "fieldtrip validate: content-dir names a folder that is not there: /nonexistent")]
    [InlineData("--log-level loud paths", "fieldtrip: --log-level takes log, warning or error, not \"loud\".")]
    [InlineData("frobnicate", "fieldtrip: Unrecognized command or argument 'frobnicate'")]
    [InlineData("play --bogus", "fieldtrip play: Unrecognized command or argument '--bogus'")]
    public void A_bad_argument_gets_one_line_naming_it_and_the_bad_argument_code(string line, string message)
    {
        var dir = Directory.CreateTempSubdirectory("fieldtrip-args-").FullName;
        var script = Path.Combine(dir, "ok.txt");
        var badScript = Path.Combine(dir, "bad.txt");
        // A valid script lets the --scene Nowhere row get past the script option, so that the
        // scene is what gets refused.
        File.WriteAllText(script, "wait 1\n");
        File.WriteAllText(badScript, "wait 1\njump 3\n");
        // The order of the two replacements does not matter: "{bad-script}" does not contain
        // "{script}", because its opening brace is followed by "bad".
        string Fill(string s) => s.Replace("{script}", script, StringComparison.Ordinal).Replace("{bad-script}", badScript, StringComparison.Ordinal);

        // The line is filled in before it is split at single spaces, so neither an argument nor
        // the temporary folder's path may contain a space.
        var (code, output, errors) = ConsoleCollection.Capture(o => AppCommands.Run(Fill(line).Split(' '), o.Output, o.Errors));

        Assert.True(code == ExitCode.BadArgument, $"exit {code}: {errors}{output}");
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, errors);
        // Only the start is compared, so a row can stop early: the one ending in "takes a scene of
        // " leaves the list of scenes open.
        Assert.StartsWith(Fill(message), lines[0]);
        // .NET begins each frame of a printed stack trace with these characters.
        Assert.DoesNotContain("   at ", errors);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("play --help")]
    [InlineData("upload --help")]
    [InlineData("validate --help")]
    public void Help_lists_the_exit_codes(string line)
    {
        var (code, output, _) = ConsoleCollection.Capture(o => AppCommands.Run(line.Split(' '), o.Output, o.Errors));
        Assert.Equal(ExitCode.Done, code);
        // The expected lines come from the ExitCode.Meanings table itself, so a code added there
        // must also appear in the help of each command tried here, laid out as two spaces, number,
        // two spaces, meaning.
        foreach (var (number, meaning) in ExitCode.Meanings) Assert.Contains($"  {number}  {meaning}", output);
    }
}
