using System.Globalization;
using System.Numerics;
using FieldTrip.Desktop.Input;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// A small script that drives the window the way a person would, so a path through the app can be
/// replayed by a test or a reviewer. One command a line, '#' starts a comment:
/// <c>wait SECONDS</c>, <c>move X Y</c>, <c>click X Y</c>, <c>drag DX DY</c>, <c>key NAME</c>,
/// <c>screenshot FILE</c>, <c>assert-scene NAME</c>, <c>quit</c>. Positions are window pixels.
/// </summary>
public sealed class DesktopScript
{
    private readonly List<(int Line, string[] Words)> _commands;
    private int _next;
    private double _waitUntil;
    private Vector2 _pointer;
    private bool _releasePending;

    private DesktopScript(List<(int, string[])> commands) => _commands = commands;

    public string? Failure { get; private set; }

    public bool Finished => _next >= _commands.Count && !_releasePending;

    public static DesktopScript Parse(string text)
    {
        var commands = new List<(int, string[])>();
        var known = new Dictionary<string, int> { ["wait"] = 1, ["move"] = 2, ["click"] = 2, ["drag"] = 2, ["key"] = 1, ["screenshot"] = 1, ["assert-scene"] = 1, ["quit"] = 0, ["close-window"] = 0 };
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!known.TryGetValue(words[0], out var arity))
                throw new FormatException($"line {i + 1}: unknown command \"{words[0]}\" (known: {string.Join(", ", known.Keys)})");
            if (words.Length - 1 != arity) throw new FormatException($"line {i + 1}: \"{words[0]}\" takes {arity} argument(s)");
            if (words[0] is "wait" or "move" or "click" or "drag" && words.Skip(1).Any(w => !double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                throw new FormatException($"line {i + 1}: \"{words[0]}\" takes numbers");
            commands.Add((i + 1, words));
        }
        return new DesktopScript(commands);
    }

    /// <summary>What the script does this frame: the pointer it makes up, keys, a screenshot, whether to quit.</summary>
    public ScriptFrame Step(double now, string? activeScene)
    {
        var frame = new ScriptFrame { Pointer = new PointerSample(_pointer, Vector2.Zero, false, false, 0f) };
        if (_releasePending)
        {
            // A click is down for one frame and up the next, as a real one is.
            _releasePending = false;
            return frame;
        }
        while (_next < _commands.Count && now >= _waitUntil)
        {
            var (line, w) = _commands[_next++];
            float N(int k) => float.Parse(w[k], CultureInfo.InvariantCulture);
            switch (w[0])
            {
                case "wait":
                    _waitUntil = now + N(1);
                    break;
                case "move":
                    var to = new Vector2(N(1), N(2));
                    frame.Pointer = frame.Pointer with { Position = to, Delta = to - _pointer };
                    _pointer = to;
                    return frame;
                case "click":
                    var at = new Vector2(N(1), N(2));
                    if (at != _pointer)
                    {
                        // A person's pointer arrives before it presses: one frame over the target first.
                        frame.Pointer = frame.Pointer with { Position = at, Delta = at - _pointer };
                        _pointer = at;
                        _next--;
                        return frame;
                    }
                    frame.Pointer = new PointerSample(_pointer, Vector2.Zero, true, false, 0f, LeftPressed: true);
                    _releasePending = true;
                    return frame;
                case "drag":
                    // The pointer really moves while held, so whatever reads positions sees the drag too.
                    var by = new Vector2(N(1), N(2));
                    _pointer += by;
                    frame.Pointer = new PointerSample(_pointer, by, true, false, 0f);
                    return frame;
                case "key":
                    frame.Keys.Add(w[1]);
                    return frame;
                case "screenshot":
                    frame.Screenshot = w[1];
                    return frame;
                case "assert-scene":
                    if (activeScene != w[1])
                    {
                        Failure = $"script line {line}: the active scene is \"{activeScene}\", not \"{w[1]}\"";
                        frame.Quit = true;
                    }
                    break;
                case "quit":
                    frame.Quit = true;
                    return frame;
                case "close-window":
                    frame.CloseWindow = true;
                    return frame;
            }
        }
        if (Finished && now >= _waitUntil) frame.Quit = true;
        return frame;
    }
}
