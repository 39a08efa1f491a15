/*
 * Gathers the header and content values placed on each tooltip trigger, then looks both keys up in
 * the narration sheet and reports absent rows and blank translations. Fields arrive singly, so
 * Check pairs them by scene and object path before Row tests each key. The body key is chosen as
 * TooltipTrigger.Start chooses it, so the check judges the row shown at run time.
 */
using FieldTrip.Content;
using FieldTrip.Content.Validation;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Every hotspot a scene places has its tooltip's header and body rows in the narration sheet, in
/// both languages; otherwise its tooltip would show whatever line the panels showed before.
/// </summary>
public sealed class TooltipContentCheck : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var sheetPath = Path.Combine(context.Folder.Root, NarrationContentCheck.SheetFile);
        if (!File.Exists(sheetPath)) return;
        var (table, _) = NarrationSheet.Read(File.ReadAllText(sheetPath));
        var hotspots = new Dictionary<(string Scene, string Path), (PlacedField? Header, PlacedField? Content)>();
        foreach (var field in context.Fields)
        {
            if (field.Component.ClrType != typeof(TooltipTrigger)) continue;
            var at = (field.Scene, field.ObjectPath);
            var seen = hotspots.GetValueOrDefault(at);
            if (field.Field.Name == nameof(TooltipTrigger.header)) hotspots[at] = seen with { Header = field };
            else if (field.Field.Name == nameof(TooltipTrigger.content)) hotspots[at] = seen with { Content = field };
        }
        foreach (var ((_, path), (header, content)) in hotspots)
        {
            // Never null: an entry is created only when one of its two fields is stored.
            var where = (header ?? content)!;
            Row(where, "header", header?.Value as string, table, diagnostics);
            // "Room/Fern" gives "Fern"; without a slash, LastIndexOf returns -1 and the whole path
            // is the name.
            var body = HotspotBodies.KeyFor(path[(path.LastIndexOf('/') + 1)..]) ?? content?.Value as string;
            Row(content ?? where, "body", body, table, diagnostics);
        }
    }

    private static void Row(PlacedField field, string part, string? key, Dictionary<string, string[]> table, DiagnosticBag diagnostics)
    {
        // Table keys include their quotation marks. A null key becomes a bare pair of quotes, so
        // emptiness is tested on the unquoted key.
        var quoted = "\"" + key + "\"";
        if (string.IsNullOrEmpty(key) || !table.TryGetValue(quoted, out var pair))
            diagnostics.Add(field.File, field.Line, field.Column, $"{field.ObjectPath}: the tooltip {part} key {quoted} is not in {NarrationContentCheck.SheetFile}");
        else if (string.IsNullOrWhiteSpace(pair[0]) || string.IsNullOrWhiteSpace(pair[1]))
            diagnostics.Add(field.File, field.Line, field.Column, $"{field.ObjectPath}: the tooltip {part} row {quoted} lacks its English or Spanish text");
    }
}
