using System.Globalization;

namespace FieldTrip.ContentGen.Generation;

/// <summary>
/// A one-line bar of how many outputs are made, for the first set-up's long wait. On a terminal
/// it redraws in place; into a file or a pipe it writes a line at every tenth, so a CI log shows
/// progress without thousands of lines.
/// </summary>
public sealed class ProgressBar(TextWriter output, bool redraw, int width = 30)
{
    private readonly object _gate = new();
    private int _total;
    private int _done;
    private int _lastTenth = -1;

    public void Start(int total)
    {
        lock (_gate)
        {
            _total = total;
            _done = 0;
            _lastTenth = -1;
            if (total > 0) Draw("");
        }
    }

    public void Advance(string item)
    {
        lock (_gate)
        {
            _done = Math.Min(_total, _done + 1);
            Draw(item);
        }
    }

    public void Finish()
    {
        lock (_gate)
        {
            if (redraw && _total > 0) output.WriteLine();
            output.Flush();
        }
    }

    /// <summary>The bar as drawn: <c>[#####.....] 12/99 panoramas/X.jpg</c>.</summary>
    public static string Line(int done, int total, string item, int width)
    {
        var filled = total == 0 ? width : (int)((long)done * width / total);
        var count = string.Create(CultureInfo.InvariantCulture, $"{done}/{total}");
        return $"contentgen: [{new string('#', filled)}{new string('.', width - filled)}] {count} {item}".TrimEnd();
    }

    private void Draw(string item)
    {
        if (redraw)
        {
            // Pad so a shorter item name wipes the end of the longer one before it.
            output.Write("\r" + Line(_done, _total, item, width).PadRight(100));
            output.Flush();
            return;
        }
        var tenth = _total == 0 ? 10 : _done * 10 / _total;
        if (tenth == _lastTenth) return;
        _lastTenth = tenth;
        output.WriteLine(Line(_done, _total, item, width));
    }
}
