using System.Text;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// Restyles the linked glossary terms of a narration line: underlined orange the first time the
/// participant meets a term in this process, gold italics afterwards. It works on the line cut at
/// its angle brackets rather than on parsed markup, because authored lines (and the closing-tag
/// order readers have grown used to) depend on exactly that; keep the quirks.
/// </summary>
public static class GlossaryTermMarkup
{
    public const string FirstTimeOpening = "u><color=#F36F24";
    public const string MetOpening = "i><color=#DEB638";
    public const string ColorTagMissing = "<color=red>Couldn't Find Color tag to change for first time term.</color>";

    private const string Marker = "~!";

    /// <summary>
    /// The line with every linked term restyled. A link too short to hold a quoted identifier, or a
    /// link in a scene without a glossary controller, leaves the whole line as written, with a warning.
    /// </summary>
    public static string HighLightFirstTerms(string localizedText, ItemDataController? controller, EngineLog? log)
    {
        var textArray = SplitText(localizedText);
        if (!CanMark(textArray, controller, localizedText, log)) return localizedText;

        for (var i = 0; i < textArray.Length; i++)
        {
            var piece = textArray[i];
            if (!IsLink(piece)) continue;
            var linkId = piece.Substring(6, piece.Length - 7);
            var item = controller!.Get(linkId);
            if (controller.decideFirstTimeTerm(item.Name)) EmphasizeTerm(textArray, i, log);
            else ItalicsTerm(textArray, i);
        }
        return RecombineText(textArray);
    }

    private static bool CanMark(string[] pieces, ItemDataController? controller, string line, EngineLog? log)
    {
        foreach (var piece in pieces)
        {
            if (!IsLink(piece)) continue;
            if (piece.Length < 7)
            {
                log?.Warning($"Narration line has a link tag without a quoted identifier; shown unmarked: {line}");
                return false;
            }
            if (controller is null)
            {
                log?.Warning($"No active glossary controller (ItemDataController) in the loaded scenes; shown unmarked: {line}");
                return false;
            }
        }
        return true;
    }

    private static bool IsLink(string piece) => piece.StartsWith("link=", StringComparison.Ordinal);

    public static string[] SplitText(string originalText) =>
        originalText.Replace("<", Marker, StringComparison.Ordinal)
            .Replace(">", Marker, StringComparison.Ordinal)
            .Split(Marker);

    public static void EmphasizeTerm(string[] textArray, int currentIndex, EngineLog? log)
    {
        var found = FindColorTag(textArray, currentIndex);
        if (found >= 0) textArray[found] = FirstTimeOpening;
        else log?.Log(ColorTagMissing);
        AddClosingUnderLineTag(textArray);
    }

    public static void ItalicsTerm(string[] textArray, int currentIndex)
    {
        var found = FindColorTag(textArray, currentIndex);
        if (found >= 0) textArray[found] = MetOpening;
        AddClosingItalicsTag(textArray);
    }

    // Probes outwards from the link, left before right; only the right side is bounded, so a colour
    // tag far to the left of a link near the end of the line is never reached.
    private static int FindColorTag(string[] pieces, int linkIndex)
    {
        for (var d = 0; ; d++)
        {
            var left = linkIndex - d;
            if (left < 0)
            {
                left = linkIndex + d;
                if (left >= pieces.Length) return -1;
            }
            if (IsColorTag(pieces[left])) return left;

            var right = linkIndex + d;
            if (right >= pieces.Length) return -1;
            if (IsColorTag(pieces[right])) return right;
        }
    }

    private static bool IsColorTag(string piece) => piece.Length >= 7 && piece.StartsWith("color=", StringComparison.Ordinal);

    /// <summary>The underline closes at the first closing colour tag after an underlined opening.</summary>
    public static void AddClosingUnderLineTag(string[] textArray) =>
        CloseAfterOpening(textArray, minLength: 6, closing: "/color", replacement: "/u></color", opening: "u>");

    /// <summary>The italics close at the closing link tag after an italic opening.</summary>
    public static void AddClosingItalicsTag(string[] textArray) =>
        CloseAfterOpening(textArray, minLength: 5, closing: "/link", replacement: "/i></link", opening: "i>");

    private static void CloseAfterOpening(string[] pieces, int minLength, string closing, string replacement, string opening)
    {
        var open = false;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length < minLength) continue;
            if (open && piece.StartsWith(closing, StringComparison.Ordinal))
            {
                pieces[i] = replacement;
                open = false;
            }
            else if (piece.StartsWith(opening, StringComparison.Ordinal))
            {
                open = true;
            }
        }
    }

    /// <summary>Joins the pieces, rebuilding every bracket from its position alone.</summary>
    public static string RecombineText(string[] textArray)
    {
        if (textArray.Length == 1) return textArray[0];
        var length = textArray.Length - 1;
        foreach (var piece in textArray) length += piece.Length;
        var builder = new StringBuilder(length);
        for (var i = 0; i < textArray.Length; i++)
        {
            if (i > 0) builder.Append(i % 2 == 1 ? '<' : '>');
            builder.Append(textArray[i]);
        }
        return builder.ToString();
    }
}
