/*
 * Adds validators to command-line options through extension methods that return the same option,
 * so rules can be chained where an option is declared. The rules for optional strings go through
 * Check, which takes a function giving the problem or null; the others add their validator
 * directly. All read the value through TryValue and stay silent when it cannot be converted, so
 * the user sees one error and not two. Messages start with the option's name.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Cli;

/// <summary>
/// What each option accepts, checked while parsing so a wrong value is refused before any work
/// starts, in one line that names the option, the value and what would do.
/// </summary>
public static class ArgumentRules
{
    public static Option<string?> WindowSize(this Option<string?> option) => option.Check(v =>
        WindowOptions.ParseSize(v) is null ? $"takes a size in pixels like 1280x720, not \"{v}\"" : null);

    /// <summary>A language the trip speaks: en or es, alone or with a region (es-MX).</summary>
    public static Option<string?> Language(this Option<string?> option) => option.Check(v =>
        IsLanguage(v) ? null : $"takes en or es, not \"{v}\"");

    /// <summary>
    /// Only the part before the first "-" or "_" is compared, in lower case: "es-MX" and "EN_us"
    /// pass, "eng" does not. The region itself is not checked.
    /// </summary>
    public static bool IsLanguage(string? value) =>
        value is not null && value.Split('-', '_')[0].ToLowerInvariant() is "en" or "es";

    /// <summary>
    /// A folder gets its own message, since saying that nothing is there would mislead.
    /// </summary>
    public static Option<string?> ExistingFile(this Option<string?> option) => option.Check(v =>
        File.Exists(v) ? null : Directory.Exists(v) ? $"takes a file, and {v} is a folder" : $"names a file that is not there: {v}");

    public static Option<string?> ExistingFileOrFolder(this Option<string?> option) => option.Check(v =>
        File.Exists(v) || Directory.Exists(v) ? null : $"names a file or folder that is not there: {v}");

    /// <summary>
    /// Matching is case-sensitive: with "png" accepted, "PNG" is refused.
    /// </summary>
    public static Option<string> OneOf(this Option<string> option, params string[] accepted)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<string>(r, out var v)) return;
            if (!accepted.Contains(v, StringComparer.Ordinal)) r.AddError($"{r.Option.Name} takes {Either(accepted)}, not \"{v}\"");
        });
        return option;
    }

    /// <summary>A file to be written: its folder must be there already.</summary>
    public static Option<string> InExistingFolder(this Option<string> option)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<string>(r, out var v)) return;
            // The full path gives a bare name such as "out.txt" the working directory as its
            // folder. An empty value is kept away from GetFullPath, which throws on it. The folder
            // is null for a root path, and the check below is then skipped.
            var folder = string.IsNullOrEmpty(v) ? null : Path.GetDirectoryName(Path.GetFullPath(v));
            if (string.IsNullOrWhiteSpace(v)) r.AddError($"{r.Option.Name} takes a file name");
            else if (folder is not null && !Directory.Exists(folder)) r.AddError($"{r.Option.Name} {v}: the folder {folder} is not there");
        });
        return option;
    }

    public static Option<double> Positive(this Option<double> option)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<double>(r, out var v)) return;
            // NaN compares false with everything, so v <= 0 alone would let it through; IsFinite
            // stops it and infinity.
            if (!double.IsFinite(v) || v <= 0) r.AddError($"{r.Option.Name} takes a number of seconds above 0, not {Shown(r, v)}");
        });
        return option;
    }

    public static Option<double> NotNegative(this Option<double> option)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<double>(r, out var v)) return;
            if (!double.IsFinite(v) || v < 0) r.AddError($"{r.Option.Name} takes a number of seconds, 0 or more, not {Shown(r, v)}");
        });
        return option;
    }

    /// <summary>
    /// Both ends are included: with 1 and 10, 1 and 10 pass, 0 and 11 do not.
    /// </summary>
    public static Option<int> Between(this Option<int> option, int low, int high)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<int>(r, out var v)) return;
            if (v < low || v > high) r.AddError($"{r.Option.Name} takes a whole number from {low} to {high}, not {v}");
        });
        return option;
    }

    /// <summary>
    /// The same inclusive range for an option that may be left out: null passes without an error.
    /// </summary>
    public static Option<int?> Between(this Option<int?> option, int low, int high)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<int?>(r, out var v)) return;
            if (v is { } n && (n < low || n > high)) r.AddError($"{r.Option.Name} takes a whole number from {low} to {high}, not {n}");
        });
        return option;
    }

    /// <summary>
    /// Joins words for a message: "a", "a or b", "a, b or c". The list needs at least one word, as
    /// words[^1] throws on an empty one.
    /// </summary>
    public static string Either(IReadOnlyList<string> words) =>
        words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + " or " + words[^1];

    // The value as typed, for the message.
    private static string Shown(OptionResult r, double value) => r.Tokens.Count > 0 ? r.Tokens[0].Value : value.ToString(CultureInfo.InvariantCulture);

    // A value the parser could not convert is refused by the parser itself, in its own words.
    private static bool TryValue<T>(OptionResult r, out T? value)
    {
        // GetValueOrDefault throws InvalidOperationException for text that does not convert, such
        // as "abc" for a number. False tells the validator to add nothing.
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>
    /// The problem function returns null for a good value, or the rest of a sentence that follows
    /// the option's name, so its text should start with a verb such as "takes".
    /// </summary>
    private static Option<string?> Check(this Option<string?> option, Func<string?, string?> problem)
    {
        option.Validators.Add(r =>
        {
            if (!TryValue<string?>(r, out var v)) return;
            if (problem(v) is { } p) r.AddError($"{r.Option.Name} {p}");
        });
        return option;
    }
}
