/*
 * Loads the real EndMeetingPoint scene with Spanish stored and checks the pictures on its chat log
 * board. The cards are found by reflection over the public GameObject fields of chatLog, so a
 * newly added card is checked without touching the test. A field's name does double duty: it gives
 * the picture's file name, and its ending tells the language.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>The conversation log board at the final meeting point, over the shipped content.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class ShippedChatLogTests : IDisposable
{
    public ShippedChatLogTests() => Stage.ResetSharedState();

    public void Dispose() => Stage.ResetSharedState();

    [Fact]
    public void Every_card_is_wired_to_its_picture_and_the_stored_language_shows()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(chatLog).Assembly);
        var source = new ContentSceneSource(content, registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content)) { PropagateExceptions = true };
        // Must be stored before the scene loads, so that the board finds it when it starts.
        host.Prefs.SetString(LanguageManager.LanguageKey, LocalizationSystem.Spanish);
        host.Scenes.LoadScene("EndMeetingPoint");
        host.RunFrames(2);

        var log = host.FindObjectOfType<chatLog>()!;
        var cards = typeof(chatLog).GetFields().Where(f => f.FieldType == typeof(GameObject)).ToList();
        Assert.All(cards, f =>
        {
            var image = (f.GetValue(log) as GameObject)?.GetComponent<Image>();
            Assert.Equal($"generated/chatlog/{f.Name}.png", image?.Sprite?.TexturePath);
            // With Spanish stored, only cards whose field name ends in SP have their image
            // enabled; the others keep their picture but are switched off.
            Assert.Equal(f.Name.EndsWith("SP", StringComparison.Ordinal), image!.Enabled);
        });
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the one holding FieldTrip.sln, so the tests must
        // run from somewhere beneath it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "FieldTrip.sln"))) dir = dir.Parent;
        return dir.FullName;
    }
}
