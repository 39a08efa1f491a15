/*
 * Checks how glossary links in a narration line are restyled: orange underline when a term is
 * first met, gold italic afterwards. The tests build a stage with a glossary component in the
 * loaded scene, run a line through the markup code and compare the returned string exactly. Which
 * terms have been met is remembered outside the scene, so the order of calls within a test
 * matters. Sharing a test collection keeps xUnit from running this class in parallel with others
 * that touch that state.
 */
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class GlossaryTermMarkupTests
{
    private const string Dam = "<link=\"dam\"><color=#00FF00>dam</color></link>";
    /// <summary>
    /// The closing tags stand in the order the styling emits them, with the underline closed before
    /// the colour, unlike the nested italic form below. Comparisons are exact, so tidying the
    /// nesting here fails the tests.
    /// </summary>
    private const string FirstDam = "<link=\"dam\"><u><color=#F36F24>dam</u></color></link>";
    private const string MetDam = "<link=\"dam\"><i><color=#DEB638>dam</color></i></link>";
    private const string Lock = "<link=\"lock\"><color=#FFFFFF>lock</color></link>";
    private const string FirstLock = "<link=\"lock\"><u><color=#F36F24>lock</u></color></link>";

    private static void Glossary(Scene scene) =>
        scene.CreateObject("Glossary").AddComponent<ItemDataController>().Items =
        [
            new ItemData { LinkID = "dam", Name = "\"dam_title\"", Description = "\"dam_desc\"" },
            new ItemData { LinkID = "lock", Name = "\"lock_title\"", Description = "\"lock_desc\"" },
        ];

    private static Stage StationWithGlossary()
    {
        var stage = new Stage(new Dictionary<string, string>(), ("STONEFORD", Glossary), ("ASHLOCK", Glossary), ("Bare", _ => { }));
        stage.Load("STONEFORD");
        return stage;
    }

    /// <summary>
    /// Looks the glossary up on each call, so after a scene load the line is marked with the new
    /// scene's component, or with null where the scene has none.
    /// </summary>
    private static string Mark(Stage stage, string line) =>
        GlossaryTermMarkup.HighLightFirstTerms(line, stage.Host.FindObjectOfType<ItemDataController>(), stage.Host.Log);

    [Fact]
    public void The_worked_example_splits_into_nine_pieces()
    {
        var pieces = GlossaryTermMarkup.SplitText("The " + Dam + " holds water.");
        Assert.Equal(["The ", "link=\"dam\"", "", "color=#00FF00", "dam", "/color", "", "/link", " holds water."], pieces);
    }

    /// <summary>
    /// The last two rows show that the pieces are rejoined with "&lt;" and "&gt;" in turn, by
    /// position and not by what stood there. In "3 &gt; 2 " two pieces precede the link, so its
    /// brackets come out swapped; "~!" is also a split point, adds a third piece and puts them
    /// right again.
    /// </summary>
    [Theory]
    [InlineData("The " + Dam + " holds water.", "The " + FirstDam + " holds water.")]
    [InlineData("No tags at all, ¿verdad?", "No tags at all, ¿verdad?")]
    [InlineData(Dam + " and " + Dam, FirstDam + " and " + MetDam)]
    [InlineData(Dam + " then " + Lock + ".", FirstDam + " then " + FirstLock + ".")]
    [InlineData("<color=#00FF00><link=\"dam\">dam</color></link>", "<u><color=#F36F24><link=\"dam\">dam</u></color></link>")]
    [InlineData("3 > 2 ~! " + Dam, "3 < 2 > <link=\"dam\"><u><color=#F36F24>dam</u></color></link>")]
    [InlineData("3 > 2 " + Dam, "3 < 2 >link=\"dam\"<>u><color=#F36F24<dam>/u></color<>/link<")]
    public void First_sight_underlines_in_orange_and_a_second_sight_in_one_line_turns_gold(string line, string expected)
    {
        using var stage = StationWithGlossary();
        Assert.Equal(expected, Mark(stage, line));
    }

    /// <summary>
    /// The ASHLOCK glossary is a new component, yet it lists the dam met in STONEFORD, in order of
    /// first meeting.
    /// </summary>
    [Fact]
    public void A_term_met_once_is_gold_italic_in_every_later_line_and_scene()
    {
        using var stage = StationWithGlossary();
        Assert.Equal("The " + FirstDam + ".", Mark(stage, "The " + Dam + "."));
        Assert.Equal("The " + MetDam + ".", Mark(stage, "The " + Dam + "."));
        stage.Load("ASHLOCK");
        Assert.Equal("A " + MetDam + " and a " + FirstLock, Mark(stage, "A " + Dam + " and a " + Lock));
        Assert.Equal(["\"dam_title\"", "\"lock_title\""], stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());
    }

    /// <summary>
    /// Neither id is in the glossary, so both resolve to a null name. The first link records null
    /// as met, and the second, though a different word, then counts as seen and turns gold.
    /// </summary>
    [Fact]
    public void Links_to_unknown_items_share_one_absent_name()
    {
        using var stage = StationWithGlossary();
        const string weir = "<link=\"weir\"><color=#00FF00>weir</color></link>";
        const string silt = "<link=\"silt\"><color=#00FF00>silt</color></link>";
        Assert.Contains("<u><color=#F36F24>weir", Mark(stage, weir));
        Assert.Contains("<i><color=#DEB638>silt", Mark(stage, silt));
        Assert.Equal([null], stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());
    }

    [Fact]
    public void A_colour_tag_out_of_reach_to_the_left_is_not_restyled_but_the_term_is_met()
    {
        using var stage = StationWithGlossary();
        // Nine pieces, the link at 7: the colour tag six to the left is beyond the right-bounded search.
        const string line = "<color=#00FF00>far <b>away</b> <link=\"dam\">dam";
        Assert.Equal(line, Mark(stage, line));
        Assert.Contains(stage.Log, l => l == "Log: " + GlossaryTermMarkup.ColorTagMissing);
        Assert.Equal(["\"dam_title\""], stage.Host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());
    }

    [Theory]
    [InlineData("STONEFORD", "A <link=><color=#00FF00>short</color></link> link")]
    [InlineData("Bare", "The " + Dam + " holds water.")]
    public void A_short_link_or_a_scene_without_glossary_shows_the_line_unmarked_with_a_warning(string scene, string line)
    {
        using var stage = StationWithGlossary();
        stage.Load(scene);
        Assert.Equal(line, Mark(stage, line));
        Assert.Contains(stage.Log, l => l.StartsWith("Warning") && l.Contains("unmarked"));
    }
}
