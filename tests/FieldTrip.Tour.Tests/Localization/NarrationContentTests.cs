/*
 * Holds the authored narration sheet, glossary and menu sheet to the rules the running tour relies
 * on. The narration sheet and glossary are read once into static fields, the sheet through the
 * same reader the panels use, and the tests compare them with each other, with the picture list
 * and with fixed lists of scenes and hotspots. A failure here usually means that content, not
 * code, has to change, or that a list in this class needs a new entry.
 */
using System.Text.RegularExpressions;
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>The authored sheets and glossary read the way the panels read them, and agree with each other.</summary>
[Collection(SharedStateCollection.Name)]
public partial class NarrationContentTests
{
    public static readonly TheoryData<string> Scenes = new()
    {
        "TUTORIAL", "FLYBY", "UPPERDAM", "UPPERDAMW1", "UPPERDAMW2", "STONEFORD", "RIDGECUT", "ASHLOCK", "LIMEKILN",
        "FURNACEHILL", "MARKETVILLE", "MILLBROOK", "KEELHAVEN", "KEELHAVEN2", "KEELHAVEN3", "EPILOGUE", "EndMeetingPoint",
    };

    /// <summary>
    /// Must stay above the two fields below: static initializers run in textual order, and both
    /// build their paths from this one.
    /// </summary>
    private static readonly string Resources = Path.Combine(RepositoryRoot(), "content", "resources");

    /// <summary>
    /// The table maps a key, double quotes included, to its English and Spanish texts. The list
    /// keeps the keys in file order, which the sequence test needs.
    /// </summary>
    private static readonly (Dictionary<string, string[]> Table, List<string> Keys) Sheet =
        NarrationSheet.Read(File.ReadAllText(Path.Combine(Resources, "DialogueSheet.csv")));

    /// <summary>
    /// Columns by position: id, name key, description key, picture path, then name and description,
    /// each in English and Spanish. The plain split means a semicolon within a text would shift the
    /// columns after it.
    /// </summary>
    private static readonly string[][] Glossary = File.ReadAllLines(Path.Combine(Resources, "Glossary.csv"))
        .Skip(1).Select(l => l.Split(';')).ToArray();

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FieldTrip.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("FieldTrip.sln not found above the test binaries");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_is_one_sequence_of_four_to_ten_bilingual_lines_ending_in_Exit(string scene)
    {
        // The opening quote and the underscore make the match exact: "KEELHAVEN_ does not pick up
        // the rows of KEELHAVEN2.
        var keys = Sheet.Keys.Where(k => k.StartsWith($"\"{scene}_", StringComparison.Ordinal)).ToList();
        Assert.InRange(keys.Count, 4, 10);
        var first = Sheet.Keys.IndexOf(keys[0]);
        // Taking the same number of keys from the first one on must give the same list, so no
        // other scene's row may stand between them.
        Assert.Equal(keys, Sheet.Keys.Skip(first).Take(keys.Count));
        // The first key that ends a sequence has to be the last one, which rules out both a
        // missing end and an early one.
        Assert.Equal(keys.Count - 1, keys.FindIndex(NarrationSheet.EndsSequence));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var key in keys)
        {
            var (english, spanish) = (Sheet.Table[key][0], Sheet.Table[key][1]);
            Assert.False(string.IsNullOrWhiteSpace(english) || string.IsNullOrWhiteSpace(spanish), key);
            Assert.NotEqual(english, spanish);
        }
    }

    [Fact]
    public void Every_link_names_a_glossary_item_and_is_restyled_in_both_languages()
    {
        var controller = new ItemDataController
        {
            Items = Glossary.Select(g => new ItemData { LinkID = g[0], Name = g[1], Description = g[2] }).ToArray(),
        };
        using var log = new EngineLog();
        var messages = new List<string>();
        // Subscribed before any marking, so a link whose colour tag cannot be found, which is
        // logged, fails the empty check below.
        log.MessageReceived += e => messages.Add(e.Message);
        var linked = new HashSet<string>();
        foreach (var pair in Sheet.Table.Values)
            foreach (var text in pair)
            {
                foreach (Match m in LinkId().Matches(text)) linked.Add(m.Groups[1].Value);
                var marked = GlossaryTermMarkup.HighLightFirstTerms(text, controller, log);
                // Accepts either style, because a term turns from orange to gold as the loop meets
                // it again. What counts is one restyled tag per link.
                Assert.Equal(LinkId().Count(text), Regex.Count(marked, "<[ui]><color=#(F36F24|DEB638)>"));
            }
        Assert.Empty(messages);
        // The first argument is the allowed superset, so no link may name an unknown item. With
        // the equal count after it, each glossary item must also be linked somewhere.
        Assert.Subset(Glossary.Select(g => g[0]).ToHashSet(), linked);
        Assert.Equal(Glossary.Length, linked.Count);
        // Met terms are static and would otherwise carry over into later tests, where first sights
        // would show as gold.
        ItemDataController.ForgetMetTerms();
    }

    [Fact]
    public void The_glossary_matches_the_picture_list_and_its_texts_are_the_sheet_rows()
    {
        // Blank lines and those starting with "#" are skipped, and the id is the part before the
        // first "|". The comparison is ordered, so the glossary must list its items in the same
        // order as the picture list.
        var pictureIds = File.ReadAllLines(Path.Combine(RepositoryRoot(), "content", "source", "glossary-terms.txt"))
            .Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('|')[0].Trim());
        Assert.Equal(pictureIds, Glossary.Select(g => g[0]));
        Assert.True(Glossary.Length >= 20);
        foreach (var g in Glossary)
        {
            Assert.Equal([g[4], g[5]], Sheet.Table[g[1]]);
            Assert.Equal([g[6], g[7]], Sheet.Table[g[2]]);
            Assert.Equal($"glossary/{g[0]}.png", g[3]);
        }
    }

    /// <summary>
    /// The body keys are listed by hand, so a new hotspot is covered once its key is added. "fb_0"
    /// stands for two rows, "fb_0" and "fb_0_title", and both need text in both languages.
    /// </summary>
    [Fact]
    public void Every_hotspot_tooltip_has_a_header_and_a_body_in_both_languages()
    {
        string[] bodies =
        [
            "fb_0", "fb_1", "fb_2", "fb_5", "fb_6", "fb_7", "fb_8", "fb_9", "fb_11", "fb_12",
            "hpc_1a", "hpc_1b_1", "hpc_1b_3", "hpc_1b_4", "hpc_1b_2", "hpc_2a",
            "hpc_3a_1", "hpc_3a_2", "hpc_3a_3", "hpc_3b_1", "hpc_3b_2", "hpc_3c_1",
            "hpc_4a", "hpc_4b_1", "hpc_4b_2", "hpc_4c_1", "hpc_4c_2", "hpc_5_1", "hpc_5_2",
            "hpc_6_1", "hpc_6_3", "hpc_6_2", "hpc_6_4", "hpc_7_2", "hpc_7_1",
            "hpc_8a_1", "hpc_8a_2", "hpc_8b_2", "hpc_8b_3", "hpc_8b_1", "hpc_8c_1",
            "hpc_9a_1", "hpc_9a_2", "hpc_9c_1", "hpc_9c_2",
        ];
        // Tooltips wrap the keys they are given in double quotes.
        foreach (var key in bodies.SelectMany(b => new[] { $"\"{b}\"", $"\"{b}_title\"" }))
            Assert.True(Sheet.Table.TryGetValue(key, out var pair) && pair.All(t => t.Length > 0), key);
    }

    [Fact]
    public void The_menu_sheet_has_both_languages_for_every_key()
    {
        var loader = new CSVLoader();
        loader.UseText(File.ReadAllText(Path.Combine(Resources, "TextScripts(Green).csv")));
        var en = loader.GetDictionaryValues("en");
        var sp = loader.GetDictionaryValues("sp");
        Assert.NotEmpty(en);
        // Sorted first, since the order of dictionary keys carries no meaning; a key present in
        // one language alone shows up as a difference.
        Assert.Equal(en.Keys.Order(), sp.Keys.Order());
        Assert.All(en.Keys, k => Assert.False(string.IsNullOrWhiteSpace(en[k]) || string.IsNullOrWhiteSpace(sp[k]), k));
        Assert.Equal("Cargando, espera un momento...", sp["loading"]);
    }

    /// <summary>
    /// Captures the id between the quotes, which must have at least one character.
    /// </summary>
    [GeneratedRegex("<link=\"([^\"]+)\">")]
    private static partial Regex LinkId();
}
