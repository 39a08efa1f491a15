/*
 * Runs check_format from scripts/setup.sh through bash on a throw-away project, once with tidy
 * source and once with messy. The test writes the project to a temporary folder, Bash hands back
 * the script's exit code and its text, and the assertions read both. A messy file must give exit
 * code 1 along with its path and the command that repairs it.
 */
using System.Diagnostics;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.Setup;

/// <summary>
/// The formatter's check that ./run-tests counts as a test, on a one-file project with the
/// repository's .editorconfig: a misformatted file fails it, named, with the command that fixes it.
/// </summary>
public class FormatCheckTests
{
    private const string Tidy = "namespace Probe;\n\npublic static class Sums\n{\n    public static int Two() => 1 + 1;\n}\n";
    /// <summary>
    /// Differs from Tidy in layout alone: a two-space indent, a space inside the parentheses and
    /// none around =&gt; and +.
    /// </summary>
    private const string Messy = "namespace Probe;\n\npublic static class Sums\n{\n  public static int Two( ) =>1+1;\n}\n";

    [Theory]
    [InlineData(Tidy, 0)]
    [InlineData(Messy, 1)]
    public void The_check_fails_on_a_misformatted_file_and_says_how_to_fix_it(string source, int expected)
    {
        var repo = Path.GetDirectoryName(ShippedContentTests.ContentRoot())!;
        var dir = Directory.CreateTempSubdirectory("fieldtrip-format-").FullName;
        File.Copy(Path.Combine(repo, ".editorconfig"), Path.Combine(dir, ".editorconfig"));
        File.WriteAllText(Path.Combine(dir, "Probe.csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>\n");
        File.WriteAllText(Path.Combine(dir, "Sums.cs"), source);

        var (code, errors) = Bash($"source '{repo}/scripts/setup.sh'; check_format '{dir}/Probe.csproj' '{dir}/format.log'");

        Assert.True(code == expected, $"exit {code}: {errors}");
        if (expected == 0) return;
        Assert.Contains("run 'dotnet format Probe.csproj' and commit what it changes", errors);
        Assert.Contains($"{dir}/Sums.cs", errors);
    }

    private static (int Code, string Errors) Bash(string script)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        using var p = Process.Start(info)!;
        // Both pipes are drained while bash runs; a full one would block it until the two-minute
        // limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(true);
        // Standard output is appended, so a message is found whichever stream carried it.
        return (p.ExitCode, errors.Result + output.Result);
    }
}
