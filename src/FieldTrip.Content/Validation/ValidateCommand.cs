/*
 * Runs ContentValidator first and writes out what it returns, then opens the same folder through
 * ContentFolder just to count scenes and prefabs for the closing line. Output goes to the writer
 * passed in, and nothing is kept between calls.
 */
using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Validation;

/// <summary><c>fieldtrip validate [content-dir]</c>: one line per problem, a summary, exit code 1 on any error.</summary>
public static class ValidateCommand
{
    public static int Run(string contentRoot, TextWriter output, ComponentRegistry registry, IEnumerable<IContentCheck>? checks = null)
    {
        var diagnostics = ContentValidator.Validate(contentRoot, registry, checks);
        foreach (var d in diagnostics) output.WriteLine(d);
        var errors = diagnostics.Count(d => d.IsError);
        var warnings = diagnostics.Count - errors;
        var folder = new ContentFolder(contentRoot, registry);
        var scope = $"{Plural(folder.SceneNames().Count, "scene")} and {Plural(folder.PrefabNames().Count, "prefab")} in {folder.Root}";
        output.WriteLine(errors == 0 && warnings == 0
            ? $"validate: content is clean: {scope}"
            : $"validate: {Plural(errors, "error")}, {Plural(warnings, "warning")}: {scope}");
        // Warnings alone still pass: 0 errors and 2 warnings print their counts but return 0.
        return errors == 0 ? 0 : 1;
    }

    private static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";
}
