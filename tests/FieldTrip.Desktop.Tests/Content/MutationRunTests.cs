using System.Globalization;
using FieldTrip.Content;
using FieldTrip.Content.Validation;
using FieldTrip.Desktop.Commands;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Tests.Content;

/// <summary>
/// Random damage to shipped scenes, prefabs and sheets, with a fixed seed: whatever is done to
/// a file, validate answers without crashing or hanging, every problem it reports names a file of
/// the content and a line in it, and a scene it lets through opens in the real scene manager.
/// </summary>
public class MutationRunTests
{
    private const int Seed = 1313;
    private const int Mutations = 300;
    private const int Shares = 4;

    [Fact]
    public async Task Hundreds_of_random_mutations_are_refused_at_a_file_and_line_or_load()
    {
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Each share of the run has its own copy and its own seeded dice, so the run is the same
        // every time whatever the cores do.
        var run = Task.WhenAll(Enumerable.Range(0, Shares).Select(share => Task.Run(() => MutateShare(share, problems))));

        // Generous: the run takes seconds; a mutation that hangs the reader would take for ever.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(3))) == run;
        Assert.True(finished, "the mutation run hung");
        await run;
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(20)));
    }

    private static void MutateShare(int share, System.Collections.Concurrent.ConcurrentQueue<string> problems)
    {
        // Four kinds of scene (the menu, two stations with their hotspots, the post-test's form)
        // with every prefab and sheet: each mutation is checked as the whole trip's would be, in
        // a fraction of the time.
        var root = ContentCopy.WithScenes("GameMenu", "UPPERDAM", "STONEFORD", "POSTtest");
        var files = new[] { "scenes", "prefabs", "resources" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*", SearchOption.AllDirectories))
            .Where(f => f.EndsWith(".yaml", StringComparison.Ordinal) || f.EndsWith(".csv", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();
        var random = new Random(Seed + share);
        var registry = AppCommands.Registry();
        var checks = AppCommands.Checks();
        for (var i = 0; i < Mutations / Shares; i++)
        {
            var file = files[random.Next(files.Length)];
            var original = File.ReadAllText(file);
            var (how, text) = Mutate(original, random);
            File.WriteAllText(file, text);
            var what = $"mutation {share}.{i} ({how}) of {Path.GetRelativePath(root, file)}";
            try
            {
                var diagnostics = ContentValidator.Validate(root, registry, checks);
                foreach (var d in diagnostics)
                    if (d.Line < 1 || d.Column < 1 || !(File.Exists(Path.Combine(root, d.File)) || d.File == GeneratedContent.Folder))
                        problems.Enqueue($"{what}: a refusal that names no line of a content file: {d}");
                if (!diagnostics.Any(d => d.IsError) && file.EndsWith(ContentFolder.SceneSuffix, StringComparison.Ordinal))
                    Open(root, registry, Path.GetFileName(file)[..^ContentFolder.SceneSuffix.Length]);
            }
            catch (Exception e)
            {
                problems.Enqueue($"{what}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }
    }

    // The scene through the real scene manager for a few frames: a scene that validates must load.
    private static void Open(string root, FieldTrip.Content.Registry.ComponentRegistry registry, string scene)
    {
        var source = new ContentSceneSource(root, registry);
        // As in the app: a component that throws is logged and the frame goes on.
        using var host = new GameHost(new HostOptions
        {
            Clock = new FieldTrip.Engine.Timing.ManualClock(),
            SceneSource = source,
            BuildOrder = source.BuildOrder,
            ContentRoot = root,
            Paths = HostPaths.Under(Path.Combine(root, ".state")),
            PersistPreferences = false,
            WriteLogFile = false,
        });
        host.Scenes.LoadScene(scene);
        for (var f = 0; f < 5; f++) host.Step();
    }

    private static (string How, string Text) Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        int Line() => random.Next(lines.Count);
        switch (random.Next(10))
        {
            case 0:
                lines.RemoveAt(Line());
                return ("line deleted", string.Join('\n', lines));
            case 1:
                var copy = Line();
                lines.Insert(copy, lines[copy]);
                return ("line doubled", string.Join('\n', lines));
            case 2:
                var (a, b) = (Line(), Line());
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return ("lines swapped", string.Join('\n', lines));
            case 3:
                return ("cut short", text[..random.Next(text.Length + 1)]);
            case 4:
                var at = random.Next(text.Length + 1);
                const string Marks = "[]{}:\"',-#\t |&*!%@`\\";
                var c = Marks[random.Next(Marks.Length)];
                return ($"'{c}' inserted", text.Insert(at, c.ToString()));
            case 5:
                return ("number replaced", ReplaceNumber(text, random, ["1e309", "-1e309", ".inf", "NaN", "99999999999999999999", "-0", "0x10", "1,5"]));
            case 6:
                var deep = random.Next(500, 20000);
                var where = random.Next(text.Length + 1);
                return ($"nested {deep} deep", text.Insert(where, new string(random.Next(2) == 0 ? '[' : '{', deep)));
            case 7:
                return ("emptied", "");
            case 8:
                var row = Line();
                lines[row] = lines[row].Replace('"', '\'');
                return ("quotes changed", string.Join('\n', lines));
            default:
                var word = Line();
                lines[word] = string.Create(CultureInfo.InvariantCulture, $"{lines[word]} extra{random.Next(100)}");
                return ("word added", string.Join('\n', lines));
        }
    }

    private static string ReplaceNumber(string text, Random random, string[] with)
    {
        var digits = Enumerable.Range(0, text.Length).Where(i => char.IsDigit(text[i]) && (i == 0 || !char.IsLetterOrDigit(text[i - 1]))).ToList();
        if (digits.Count == 0) return text;
        var start = digits[random.Next(digits.Count)];
        var end = start;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        return text[..start] + with[random.Next(with.Length)] + text[end..];
    }
}
