/*
 * Runs shipped content in a test host and works it through its own buttons, so that wiring in the
 * prefab, scene and sheet files is tested along with the code. Prefab tests call Station, which
 * copies the shipped prefabs and two sheets into a temporary content folder around a one-scene
 * build order. The other tests open shipped scenes straight from the repository's content folder.
 * Text is compared by its opening words, and an object that Find does not return counts as hidden.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>The shipped narration and Kova prefabs, placed in a station scene file, over the shipped sheet.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class ShippedPrefabTests : IDisposable
{
    /// <summary>
    /// Component names in the content files are resolved through this registry, so it has to cover
    /// the engine, content and tour assemblies.
    /// </summary>
    private static readonly ComponentRegistry Registry =
        ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(TextLocalizerUI).Assembly);

    /// <summary>
    /// A fresh folder name for each test instance keeps one test's copied content apart from
    /// another's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fieldtrip-prefab-tests", Guid.NewGuid().ToString("N"));

    public ShippedPrefabTests() => Stage.ResetSharedState();

    public void Dispose()
    {
        Stage.ResetSharedState();
        // Tests that read the repository's content directly do not create the folder, hence the
        // check before deleting.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The objects argument is YAML placed under the scene's "objects:" key, so its entries need a
    /// two-space indent. The caller disposes the returned host.
    /// </summary>
    private GameHost Station(string objects, string? storedLanguage = null)
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        foreach (var dir in new[] { "scenes", "prefabs", "resources" }) Directory.CreateDirectory(Path.Combine(_root, dir));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "prefabs")))
            File.Copy(file, Path.Combine(_root, "prefabs", Path.GetFileName(file)));
        foreach (var sheet in new[] { "DialogueSheet.csv", "Glossary.csv" })
            File.Copy(Path.Combine(shipped, "resources", sheet), Path.Combine(_root, "resources", sheet));
        File.WriteAllText(Path.Combine(_root, "build-order.yaml"), "scenes:\n  - STATION\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "STATION.scene.yaml"), "objects:\n" + objects);

        var source = new ContentSceneSource(_root, Registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, _root)) { PropagateExceptions = true };
        // Left unset when null, so the test sees the default language; a given value must be in
        // place before the scene loads.
        if (storedLanguage is not null) host.Prefs.SetString("language", storedLanguage);
        host.Scenes.LoadScene("STATION");
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void The_narration_panel_buttons_step_the_narration_and_switch_the_language()
    {
        // The single quotes belong to YAML and the double quotes inside them to the key: sheet
        // keys keep their quotes, and a bare STONEFORD_5 would match no row.
        using var host = Station(
            "  - name: Glossary\n    components:\n      - ItemDataController: {glossary: Glossary}\n" +
            "  - prefab: NarrationPanel\n    name: Narration\n    overrides:\n" +
            "      - {path: ., component: TextLocalizerUI, field: key, value: '\"STONEFORD_5\"'}\n");
        var panel = host.FindObjectOfType<TextLocalizerUI>()!;
        Assert.StartsWith("The outer bank", panel.ShownText);
        Assert.Contains("<link=\"erosion\"><u><color=#F36F24>erosion</u></color></link>", panel.ShownText);
        var erosion = host.FindObjectOfType<ItemDataController>()!.Get("erosion");
        // Name and description are themselves quoted sheet keys rather than display text, as the
        // glossary is shared by both languages.
        Assert.Equal(("\"term_erosion\"", "\"term_erosion_about\"", "generated/glossary/erosion.png"), (erosion.Name, erosion.Description, erosion.Sprite?.TexturePath));
        // Showing the line is what makes the term count as met; it is listed by its name key, not
        // by the link id "erosion".
        Assert.Equal(["\"term_erosion\""], host.FindObjectOfType<ItemDataController>()!.getFirstTimeTerms());

        host.Find("Narration/Continue")!.GetComponent<Button>()!.Press();
        // The text changes on the press, but the buttons come back only after two seconds, so the
        // wait goes just beyond that.
        host.RunFor(2.1);
        Assert.StartsWith("Erosion upstream", panel.ShownText);
        Assert.NotNull(host.Find("Narration/Exit"));
        // Find skips hidden objects. Exit without Continue shows that this row closes its
        // sequence.
        Assert.Null(host.Find("Narration/Continue"));

        host.Find("Narration/Spanish")!.GetComponent<Button>()!.Press();
        // The switch takes effect within the press, so no frame is run before reading the text.
        Assert.StartsWith("La erosión río arriba", panel.ShownText);
        host.Find("Narration/English")!.GetComponent<Button>()!.Press();
        Assert.StartsWith("Erosion upstream", panel.ShownText);
    }

    [Theory]
    [InlineData("KovaDialogue1", "¡Hola! Soy Kova", "Soy un martín pescador")]
    [InlineData("KovaDialogue2", "¡Cuidado", "Me encanta")]
    public void Kova_speaks_the_stored_language_and_Continue_moves_on(string prefab, string first, string second)
    {
        using var host = Station($"  - prefab: {prefab}\n", storedLanguage: "Spanish");
        // The dialogue box is still hidden after the two start-up frames and is up by 1.6 seconds.
        Assert.Null(host.Find("Kova/DialogueBox"));
        host.RunFor(1.6);
        var sentence = host.Find("Kova/DialogueBox/Sentence")!.GetComponent<Text>()!;
        Assert.StartsWith(first, sentence.Value);
        host.Find("Kova/DialogueBox/Continue")!.GetComponent<Button>()!.Press();
        // One frame is enough for the next sentence to begin; unlike the narration panel there is
        // no two-second wait.
        host.Step();
        Assert.StartsWith(second, sentence.Value);
    }

    [Theory]
    [InlineData("STONEFORD", "Welcome to Stoneford.")]
    [InlineData("KEELHAVEN3", "This is the salt marsh")]
    public void Each_trip_scene_narrates_its_own_rows(string scene, string opening)
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var source = new ContentSceneSource(shipped, Registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, shipped));
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
        var body = host.Find("Tour/Narration/Body")!.GetComponent<Text>()!;
        Assert.StartsWith(opening, body.Value);

        host.Find("Tour/Narration/Spanish")!.GetComponent<Button>()!.Press();
        // Only the absence of the English opening is checked, which spares the test a Spanish text
        // for each scene.
        Assert.DoesNotContain(opening, body.Value);
        host.Find("Tour/Narration/English")!.GetComponent<Button>()!.Press();
        Assert.Null(host.Find("Tour/Narration/Continue")); // the first line is read before it can be passed
        host.RunFor(2.1);
        host.Find("Tour/Narration/Continue")!.GetComponent<Button>()!.Press();
        // No Close yet: the opening row is not the end of its sequence. The Continue found after
        // the next wait shows that the second row is not the end either.
        Assert.Null(host.Find("Tour/Narration/Close"));
        host.RunFor(2.1);
        Assert.NotNull(host.Find("Tour/Narration/Continue"));
    }

    [Theory]
    [InlineData("PRETEST", 1, "Before we set off", "Submit")]
    [InlineData("POSTtest", 0, "Después de la excursión", "Enviar")]
    public void The_survey_forms_speak_the_stored_language(string scene, int preference, string heading, string submit)
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var source = new ContentSceneSource(shipped, Registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, shipped));
        // The forms follow the numeric preference, where 1 is English and 0 Spanish, and not the
        // "language" string that the menu and Kova use.
        host.Prefs.SetInt(TextLocalizerUI.PreferenceKey, preference);
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
        Assert.Equal(heading, host.Find("Form/Heading")!.GetComponent<Text>()!.Value);
        Assert.Equal(submit, host.Find("Form/Submit/Label")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("UPPERDAM", "Hi! I'm Kova")]
    [InlineData("UPPERDAMW2", "Careful")]
    public void Kova_greets_at_the_first_station(string scene, string opening)
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var source = new ContentSceneSource(shipped, Registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, shipped));
        host.Scenes.LoadScene(scene);
        // No language is stored, so the greeting comes in English; the wait lets the dialogue box
        // open first.
        host.RunFor(1.6);
        Assert.StartsWith(opening, host.Find("Kova/DialogueBox/Sentence")!.GetComponent<Text>()!.Value);
        Assert.NotNull(host.Find("Kova/DialogueBox/Continue"));
    }

    [Fact]
    public void The_menu_opens_in_English_whatever_was_chosen_and_its_buttons_choose()
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var source = new ContentSceneSource(shipped, Registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, shipped));
        // Spanish is stored beforehand so that the English found below can only come from the menu
        // resetting it.
        host.Prefs.SetString("language", "Spanish");
        host.Scenes.LoadScene("GameMenu");
        host.RunFrames(3);
        // The stored string and the static language are separate state and must agree, since later
        // scenes read the one and text lookups the other.
        Assert.Equal(("English", "English"), (host.Prefs.GetString("language"), LocalizationSystem.language));
        // Find returns the check mark only while it is shown, so each pair reads as English
        // ticked, Spanish ticked.
        Assert.Equal((true, false), (host.Find("Menu/English/Check") is not null, host.Find("Menu/Spanish/Check") is not null));

        host.Find("Menu/Spanish")!.GetComponent<Button>()!.Press();
        host.Step();
        Assert.Equal("Spanish", host.Prefs.GetString("language"));
        Assert.Equal((false, true), (host.Find("Menu/English/Check") is not null, host.Find("Menu/Spanish/Check") is not null));
        // The lookup follows the new language straight away, without another scene load.
        Assert.Equal("Empezar el viaje", LocalizationSystem.GetLocalizedValue("start"));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "FieldTrip.sln"))) dir = dir.Parent;
        return dir.FullName;
    }
}
