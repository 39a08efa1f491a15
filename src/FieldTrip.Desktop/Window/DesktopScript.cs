using System.Globalization;
using System.Numerics;
using FieldTrip.Desktop.Input;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// A small script that drives the window the way a person would, so a path through the app can be
/// replayed by a test or a reviewer. One command a line, '#' starts a comment:
/// <c>wait SECONDS</c>, <c>move X Y</c>, <c>click X Y</c>, <c>tap X Y</c> (pressed and released
/// within one frame), <c>press X Y</c> and <c>release</c> (held between them), <c>drag DX DY</c>, <c>key NAME</c> (a chord as <c>Shift+Tab</c>),
/// <c>screenshot FILE</c>, <c>assert-scene NAME</c>, <c>dump FILE</c> (the visible texts and the
/// scenes, as JSON), <c>expect-text "WORDS"</c> (fails unless a visible text contains them),
/// <c>quit</c>. Positions are window pixels. An argument in double quotes may hold spaces and '#';
/// <c>\"</c> inside it is a quote.
/// </summary>
public sealed class DesktopScript
{
    private readonly List<(int Line, string[] Words)> _commands;
    private int _next;
    private double _waitUntil;
    private Vector2 _pointer;
    private bool _held;
    private bool _releasePending;

    private DesktopScript(List<(int, string[])> commands) => _commands = commands;

    public string? Failure { get; private set; }

    public bool Finished => _next >= _commands.Count && !_releasePending;

    private static readonly Dictionary<string, int> Known = new()
    {
        ["wait"] = 1,
        ["move"] = 2,
        ["click"] = 2,
        ["tap"] = 2,
        ["press"] = 2,
        ["release"] = 0,
        ["drag"] = 2,
        ["key"] = 1,
        ["screenshot"] = 1,
        ["assert-scene"] = 1,
        ["dump"] = 1,
        ["expect-text"] = 1,
        ["quit"] = 0,
        ["close-window"] = 0,
    };

    /// <summary>Reads and parses a script file; null, with the reason in <paramref name="problem"/>, when it cannot.</summary>
    public static DesktopScript? Load(string file, out string? problem)
    {
        try
        {
            problem = null;
            return Parse(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the script {file} cannot be read: {e.Message}";
        }
        catch (FormatException e)
        {
            problem = $"the script {file}, {e.Message}";
        }
        return null;
    }

    public static DesktopScript Parse(string text)
    {
        var commands = new List<(int, string[])>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = Words(lines[i], i + 1);
            if (words.Length == 0) continue;
            if (!Known.TryGetValue(words[0], out var arity))
                throw new FormatException($"line {i + 1}: unknown command \"{words[0]}\" (known: {string.Join(", ", Known.Keys)})");
            if (words.Length - 1 != arity) throw new FormatException($"line {i + 1}: \"{words[0]}\" takes {arity} argument(s)");
            if (words[0] is "wait" or "move" or "click" or "tap" or "press" or "drag" && words.Skip(1).Any(w => !double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n)))
                throw new FormatException($"line {i + 1}: \"{words[0]}\" takes numbers");
            if (words[0] == "expect-text" && words[1].Length == 0) throw new FormatException($"line {i + 1}: \"expect-text\" takes the words to look for");
            commands.Add((i + 1, words));
        }
        return new DesktopScript(commands);
    }

    // Words split at white space, a double-quoted word kept whole; '#' outside quotes ends the line.
    private static string[] Words(string line, int number)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            word.Clear();
            if (c == '"')
            {
                i++;
                while (i < line.Length && line[i] != '"')
                {
                    if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') i++;
                    word.Append(line[i++]);
                }
                if (i >= line.Length) throw new FormatException($"line {number}: a quote is not closed");
                i++;
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') word.Append(line[i++]);
            }
            words.Add(word.ToString());
        }
        return [.. words];
    }

    /// <summary>
    /// What the script does this frame: the pointer it makes up, keys, a screenshot, whether to
    /// quit. <paramref name="look"/> says what is on screen now, for the commands that read it.
    /// </summary>
    public ScriptFrame Step(double now, string? activeScene, Func<SceneDump>? look = null)
    {
        var frame = new ScriptFrame { Pointer = new PointerSample(_pointer, Vector2.Zero, _held, false, 0f) };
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
                case "click" or "tap":
                    var at = new Vector2(N(1), N(2));
                    if (at != _pointer)
                    {
                        // A person's pointer arrives before it presses: one frame over the target first.
                        frame.Pointer = frame.Pointer with { Position = at, Delta = at - _pointer };
                        _pointer = at;
                        _next--;
                        return frame;
                    }
                    // A tap is already up again by the frame's end: pressed, but not held.
                    var tap = w[0] == "tap";
                    frame.Pointer = new PointerSample(_pointer, Vector2.Zero, !tap, false, 0f, LeftPressed: true);
                    _releasePending = !tap;
                    return frame;
                case "press":
                    var pressAt = new Vector2(N(1), N(2));
                    if (pressAt != _pointer)
                    {
                        frame.Pointer = frame.Pointer with { Position = pressAt, Delta = pressAt - _pointer };
                        _pointer = pressAt;
                        _next--;
                        return frame;
                    }
                    // Held until a release: what is pressed on sees the button down the whole time.
                    _held = true;
                    frame.Pointer = new PointerSample(_pointer, Vector2.Zero, true, false, 0f, LeftPressed: true);
                    return frame;
                case "release":
                    _held = false;
                    frame.Pointer = frame.Pointer with { LeftDown = false };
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
                case "dump":
                    if (Dump(line, w[1], look)) break;
                    frame.Quit = true;
                    return frame;
                case "expect-text":
                    if (ExpectText(line, w[1], look)) break;
                    frame.Quit = true;
                    return frame;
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

    private bool Dump(int line, string file, Func<SceneDump>? look)
    {
        if (look is null) return Fail(line, "dump needs a running trip");
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(file, look().ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(line, $"cannot write {file}: {e.Message}");
        }
    }

    private bool ExpectText(int line, string words, Func<SceneDump>? look)
    {
        if (look is null) return Fail(line, "expect-text needs a running trip");
        var dump = look();
        if (dump.Containing(words).Any()) return true;
        var seen = dump.Texts.Select(t => t.Text.ReplaceLineEndings(" ")).Select(t => t.Length > 60 ? t[..57] + "..." : t).Take(12).ToList();
        var list = seen.Count == 0 ? "none" : string.Join(" | ", seen) + (dump.Texts.Count > seen.Count ? $" | ({dump.Texts.Count - seen.Count} more)" : "");
        return Fail(line, $"no visible text contains \"{words}\" in {dump.ActiveScene} (visible: {list})");
    }

    private bool Fail(int line, string message)
    {
        Failure = $"script line {line}: {message}";
        return false;
    }
}
