/*
 * Checks a trip's content folder for text faults and reports each one to the DiagnosticBag with a
 * file and a position. Check runs the steps in turn: it reads the narration sheet into a table,
 * collects the glossary identifiers against that table, then passes table and identifiers on to
 * the row, group and scene steps; the menu sheet is checked by itself at the end. No state is kept
 * between calls, so what a later step needs is handed over as an argument. Without a narration
 * sheet the check stops after one diagnostic, and the glossary and menu sheets are not looked at
 * either.
 */
using System.Text.RegularExpressions;
using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// Content checks for the sheets: every narration key a scene names exists, every row has both
/// languages, every glossary link in the narration names a glossary item, and the menu sheet names
/// both of its language columns. Read with the panels' own rules, so validate sees what a participant would.
/// </summary>
public sealed partial class NarrationContentCheck : IContentCheck
{
    /// <summary>
    /// These paths are relative to the content root and double as the file names shown in
    /// diagnostics.
    /// </summary>
    public const string SheetFile = "resources/DialogueSheet.csv";
    public const string GlossaryFile = "resources/Glossary.csv";
    public const string MenuFile = "resources/TextScripts(Green).csv";

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var root = context.Folder.Root;
        var sheetPath = Path.Combine(root, SheetFile);
        if (!File.Exists(sheetPath))
        {
            diagnostics.Add(SheetFile, 1, 1, "the narration sheet is missing; every narration panel would show its key");
            return;
        }
        var text = File.ReadAllText(sheetPath);
        // This table only answers whether a key exists. It carries no line numbers and holds a
        // repeated key once, so CheckRows and CheckGroups read the raw text again row by row.
        var (table, _) = NarrationSheet.Read(text);
        // Must come before CheckRows, which needs the identifiers; null means there is no list to
        // check links against.
        var glossaryIds = CheckGlossary(root, table, diagnostics);
        CheckRows(text, glossaryIds, diagnostics);
        CheckGroups(text, context.Folder.SceneNames(), diagnostics);
        CheckSceneKeys(context, table, diagnostics);
        CheckMenuSheet(root, diagnostics);
    }

    private static void CheckRows(string text, HashSet<string>? glossaryIds, DiagnosticBag diagnostics)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var rows = text.Split('\n');
        for (var i = 0; i < rows.Length; i++)
        {
            var line = i + 1;
            // Reading one row by itself ties its entry to a line number and lets a repeated key be
            // noticed.
            var (table, _) = NarrationSheet.Read(rows[i]);
            // White space alone, such as the empty piece Split leaves after a final line break,
            // passes without a diagnostic.
            if (table.Count == 0)
            {
                // The panels skip such a row and carry on; it is worth a look, not a refusal of the trip.
                if (!string.IsNullOrWhiteSpace(rows[i])) diagnostics.Add(SheetFile, line, 1, "fewer than three fields: the row is skipped", DiagnosticSeverity.Warning);
                continue;
            }
            var (key, pair) = table.First();
            // Counts raw fields, so "k;a;b;" with a closing semicolon gives four and is warned
            // about too.
            if (rows[i].Split(';').Length > 3)
                diagnostics.Add(SheetFile, line, 1, $"key {key} has more than three fields: a text holds no semicolon, and what follows one is not shown", DiagnosticSeverity.Warning);
            if (!seen.Add(key)) diagnostics.Add(SheetFile, line, 1, $"key {key} appears again: this row's texts replace the earlier ones", DiagnosticSeverity.Warning);
            if (string.IsNullOrWhiteSpace(pair[0])) diagnostics.Add(SheetFile, line, 1, $"key {key} has no English text");
            if (string.IsNullOrWhiteSpace(pair[1])) diagnostics.Add(SheetFile, line, 1, $"key {key} has no Spanish text");
            // Null skips the link check, whereas an empty set would report every link.
            if (glossaryIds is null) continue;
            // Both languages are searched, so an unknown link present in both texts is reported
            // twice on the same line.
            foreach (var piece in pair)
                foreach (Match m in LinkTag().Matches(piece))
                    if (!glossaryIds.Contains(m.Groups[1].Value))
                        diagnostics.Add(SheetFile, line, 1, $"key {key} links \"{m.Groups[1].Value}\", which is not in {GlossaryFile}");
        }
    }

    /// <summary>
    /// A scene's narration runs row after row, "STONEFORD_1" to "STONEFORD_6E"; the panel steps to
    /// the sheet's next row until a key ending in E offers Exit, so a run of a scene's rows that
    /// does not end in one runs on into whatever follows it.
    /// </summary>
    private static void CheckGroups(string text, IReadOnlyList<string> scenes, DiagnosticBag diagnostics)
    {
        var names = scenes.ToHashSet(StringComparer.Ordinal);
        var rows = new List<(int Line, string Key, string? Group)>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var (table, _) = NarrationSheet.Read(lines[i]);
            if (table.Count == 0) continue;
            var key = table.First().Key;
            var m = GroupKey().Match(key);
            // A row outside any scene's group stays in the list with a null group, because it ends
            // the run before it and may be the row the message names.
            rows.Add((i + 1, key, m.Success && names.Contains(m.Groups[1].Value) ? m.Groups[1].Value : null));
        }
        for (var r = 0; r < rows.Count; r++)
        {
            var (line, key, group) = rows[r];
            // Only the last row of a run goes further. With A_1, A_2, B_1, row A_1 is passed over
            // because A follows, and A_2 is tested. A group split by other rows is tested once for
            // each run.
            if (group is null || (r + 1 < rows.Count && rows[r + 1].Group == group)) continue;
            if (NarrationSheet.EndsSequence(key)) continue;
            var next = r + 1 < rows.Count ? $"runs on into {rows[r + 1].Key}" : "starts again at the sheet's first row";
            diagnostics.Add(SheetFile, line, 1, $"narration group {group} ends at {key} without a closing \"{group}_…E\" row: the panel {next}");
        }
    }

    /// <summary>
    /// Returns the identifiers listed, or null when the list is missing; rows with too few fields
    /// add none.
    /// </summary>
    private static HashSet<string>? CheckGlossary(string root, Dictionary<string, string[]> table, DiagnosticBag diagnostics)
    {
        var path = Path.Combine(root, GlossaryFile);
        if (!File.Exists(path))
        {
            diagnostics.Add(GlossaryFile, 1, 1, "the glossary list is missing; glossary links cannot be checked", DiagnosticSeverity.Warning);
            return null;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(path);
        // Starts at 1 to pass over the header row, as GlossaryList.Read does.
        for (var i = 1; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var fields = lines[i].Split(';');
            if (fields.Length < 3)
            {
                diagnostics.Add(GlossaryFile, i + 1, 1, "expected at least id;name;description");
                continue;
            }
            ids.Add(fields[0]);
            // Covers fields 1 and 2, the name and description keys; the length test above keeps
            // this span in range.
            foreach (var key in fields.AsSpan(1, 2))
                if (!table.ContainsKey(key)) diagnostics.Add(GlossaryFile, i + 1, 1, $"term {fields[0]} names the sheet key {key}, which {SheetFile} lacks");
        }
        return ids;
    }

    private static void CheckSceneKeys(ContentCheckContext context, Dictionary<string, string[]> table, DiagnosticBag diagnostics)
    {
        foreach (var field in context.Fields)
        {
            var type = field.Component.ClrType;
            // Entries that are not strings are dropped by OfType and get no diagnostic.
            if (type == typeof(LocalizedDropdown) && field.Field.Name == nameof(LocalizedDropdown.optionKeys) && field.Value is IReadOnlyList<object?> options)
            {
                foreach (var option in options.OfType<string>().Where(o => !table.ContainsKey(o)))
                    diagnostics.Add(field.File, field.Line, field.Column, $"{field.ObjectPath}: dropdown option key {option} is not in {SheetFile} (keys are written with their double quotes)");
                continue;
            }
            if (type != typeof(TextLocalizerUI) && type != typeof(PrologueTextLocalizer)) continue;
            // One nameof serves both panel types, so this relies on PrologueTextLocalizer calling
            // its field by the same name.
            if (field.Field.Name != nameof(TextLocalizerUI.key) || field.Value is not string key) continue;
            if (!table.ContainsKey(key))
                diagnostics.Add(field.File, field.Line, field.Column, $"{field.ObjectPath}: narration key {key} is not in {SheetFile} (keys are written with their double quotes)");
        }
    }

    private static void CheckMenuSheet(string root, DiagnosticBag diagnostics)
    {
        var path = Path.Combine(root, MenuFile);
        if (!File.Exists(path))
        {
            diagnostics.Add(MenuFile, 1, 1, "the menu sheet is missing; menu texts would stay empty");
            return;
        }
        // Made without a log, so the loader's own warnings go nowhere; a missing column shows up
        // only through the header test below.
        var loader = new CSVLoader();
        loader.UseText(File.ReadAllText(path));
        var english = loader.GetDictionaryValues("en");
        var spanish = loader.GetDictionaryValues("sp");
        var header = File.ReadLines(path).FirstOrDefault() ?? "";
        foreach (var column in new[] { "en", "sp" })
            if (!header.Contains(column, StringComparison.Ordinal)) diagnostics.Add(MenuFile, 1, 1, $"the header names no \"{column}\" column");
        foreach (var key in english.Keys.Union(spanish.Keys))
            if (string.IsNullOrWhiteSpace(english.GetValueOrDefault(key)) || string.IsNullOrWhiteSpace(spanish.GetValueOrDefault(key)))
                diagnostics.Add(MenuFile, 1, 1, $"key {key} lacks its English or Spanish text");
    }

    /// <summary>
    /// The surrounding double quotes are part of the key. The first part is greedy, so
    /// "OLD_MILL_12E" gives the group OLD_MILL; a key without a final number belongs to no group.
    /// </summary>
    [GeneratedRegex("^\"(.+)_[0-9]+E?\"$")]
    private static partial Regex GroupKey();

    /// <summary>
    /// Captures the identifier without its quotes, the form in which the glossary's first field is
    /// compared.
    /// </summary>
    [GeneratedRegex("<link=\"([^\"]*)\">")]
    private static partial Regex LinkTag();
}
