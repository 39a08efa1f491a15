/*
 * Checks the static text lookup behind the menus: which column a language reads, what comes back
 * for unknown keys or languages, and when the sheet is loaded. Tests set the static host and
 * language by hand, with no scene or component involved, so they rely on the shared collection to
 * keep other users of that state from running alongside.
 */
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class LocalizationSystemTests
{
    /// <summary>
    /// The "onlyen" row stops after its English field, which gives the Spanish lookup a key with no
    /// value.
    /// </summary>
    private const string MenuSheet = "\"Key\",\"en\",\"sp\"\n\"start\",\"Start\",\"Empezar\"\n\"onlyen\",\"Only English\"\n";

    /// <summary>
    /// Language names are case-sensitive: "english" counts as unknown, and like null it returns the
    /// key itself, present in the sheet or not. A known language returns null for a key it has no
    /// text for.
    /// </summary>
    [Theory]
    [InlineData(null, "start", "start")]
    [InlineData("english", "start", "start")]
    [InlineData("English", "start", "Start")]
    [InlineData("Spanish", "start", "Empezar")]
    [InlineData("English", "missing", null)]
    [InlineData("Spanish", "onlyen", null)]
    [InlineData(null, "missing", "missing")]
    public void A_lookup_follows_the_language_and_loads_the_table_the_first_time(string? language, string key, string? expected)
    {
        using var stage = new Stage(new Dictionary<string, string> { ["TextScripts(Green)"] = MenuSheet });
        LocalizationSystem.Host = stage.Host;
        LocalizationSystem.language = language;
        Assert.Equal(expected, LocalizationSystem.GetLocalizedValue(key));
        Assert.True(LocalizationSystem.isInit);
    }

    [Fact]
    public void A_missing_sheet_leaves_empty_tables_with_a_warning_naming_it()
    {
        using var stage = new Stage(new Dictionary<string, string>());
        LocalizationSystem.Host = stage.Host;
        LocalizationSystem.language = "Spanish";
        Assert.Null(LocalizationSystem.GetLocalizedValue("start"));
        // Loading counts as done even though the sheet was not found; the lookup then gives null
        // instead of throwing.
        Assert.True(LocalizationSystem.isInit);
        Assert.Contains(stage.Log, l => l.StartsWith("Warning") && l.Contains("TextScripts(Green)"));
    }

    /// <summary>
    /// The first table comes straight from text. The host has no sheet, so the second load replaces
    /// that table with an empty one, and a key that was found before is gone.
    /// </summary>
    [Fact]
    public void Init_reads_the_sheet_again_every_time()
    {
        using var stage = new Stage(new Dictionary<string, string>());
        LocalizationSystem.language = "English";
        LocalizationSystem.InitFromText(MenuSheet);
        Assert.Equal("Start", LocalizationSystem.GetLocalizedValue("start"));
        LocalizationSystem.Host = stage.Host;
        LocalizationSystem.Init();
        Assert.Null(LocalizationSystem.GetLocalizedValue("start"));
    }
}
