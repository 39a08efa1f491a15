/*
 * Runs three menu checks over small content folders written for each case and compares the reports
 * as text of the form file:line:column: message. Validate writes the files, derives the build
 * order from the scene names, runs the validator and deletes the folder. The scene and prefab
 * templates have placeholders that the cases fill, and their line layout fixes the positions the
 * tests expect. WayBack narrows the reports where a menu's unset fields would draw others.
 */
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Tour.Tests.Hud;

public sealed class HudWiringCheckTests
{
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(
        typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(ButtonToggle).Assembly);

    /// <summary>
    /// The three run together in every Validate call, so a test also sees reports from checks it is
    /// not about, and must allow for them, filter them out or give content they accept.
    /// </summary>
    private static readonly IContentCheck[] Checks = [new HudReferenceCheck(), new IdlePanelsCheck(), new QuestionPanelWayBackCheck()];

    /// <summary>Validates a folder of the given files (scenes listed in the build order) and returns each report as file:line:column: text.</summary>
    private static List<string> Validate(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-hud-wiring", Guid.NewGuid().ToString("N"));
        try
        {
            // The scene name is the file name up to its first dot: scenes/Dock.scene.yaml gives
            // Dock. Prefabs do not go into the build order.
            var scenes = files.Where(f => f.Path.StartsWith("scenes/", StringComparison.Ordinal)).Select(f => Path.GetFileName(f.Path).Split('.')[0]);
            foreach (var (path, text) in files.Append(("build-order.yaml", "scenes:\n" + string.Concat(scenes.Select(s => $"  - {s}\n")))))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                File.WriteAllText(Path.Combine(root, path), text);
            }
            return ContentValidator.Validate(root, Registry, Checks).Select(d => d.ToString()).ToList();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The menu object starts on line 4; its component is written on line 7.
    private const string MenuScene = """
        objects:
          - name: Panel
            components: [CanvasGroup]
          - name: Menu
            components:
              - Button
              - {0}
            children:
        """;

    private static string Child(string name) => name == "Icon" ? "      - name: Icon\n        components: [Image]\n" : $"      - name: {name}\n";

    /// <summary>
    /// A field left out is reported at the object, 4:5, while one written as ~ is reported at its
    /// value, 7:39. The corner button cases turn on position, not name: with Icon and then Frame
    /// the second child has no image, and with Icon alone there is no second child, so both warn.
    /// </summary>
    [Theory]
    [InlineData("ButtonToggle", "4:5: warning: Menu (ButtonToggle): questionPanel is not set")]
    [InlineData("ButtonToggle: {questionPanel: ~}", "7:39: warning: Menu (ButtonToggle): questionPanel is not set")]
    [InlineData("ButtonToggle: {questionPanel: Panel}", "4:5: warning: Menu (ButtonToggle): masterButton is not set")]
    [InlineData("UIManager", "4:5: warning: Menu (UIManager): panelCanvasGroup is not set")]
    [InlineData("UIManager: {panelCanvasGroup: Panel}", null)]
    [InlineData("MenuIdleChecker: {inactiveMenuTimes: [{menuPanel: Panel, waitTime: 5}]}", "4:5: warning: Menu (MenuIdleChecker): inactivityWarning is not set")]
    [InlineData("MenuIdleChecker: {inactiveMenuTimes: [{menuPanel: Panel, waitTime: 5}], inactivityWarning: Panel}", null)]
    [InlineData("CornerHUDButton", null)]
    [InlineData("CornerHUDButton", "4:5: warning: Menu (CornerHUDButton): no image on its second child; the icon does not respond", "Icon", "Frame")]
    [InlineData("CornerHUDButton", "4:5: warning: Menu (CornerHUDButton): no image on its second child; the icon does not respond", "Icon")]
    public void An_unset_menu_reference_is_one_warning_naming_object_and_field(string component, string? warning, params string[] children)
    {
        if (children.Length == 0) children = ["Frame", "Icon"];
        // The template ends without a line break, so one is added before the children go under its
        // last line. Format puts the component in as a value, so braces inside it are left as they
        // are.
        var scene = string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuScene, component) + "\n" + string.Concat(children.Select(Child));

        var found = Validate(("scenes/Dock.scene.yaml", scene));

        // Warnings only: at run time the menu skips what is missing and goes on.
        Assert.All(found, d => Assert.Contains(": warning: ", d, StringComparison.Ordinal));
        // The idle checker's own bookkeeping and its list are no wiring to report here.
        Assert.DoesNotContain(found, d => d.Contains("inactiveObject", StringComparison.Ordinal) || d.Contains("inactiveMenuTimes", StringComparison.Ordinal));
        // Single asks for one report that starts this way and lets others stand beside it, such as
        // those for the remaining unset ButtonToggle fields.
        if (warning is null) Assert.Empty(found);
        else Assert.Single(found, d => d.StartsWith($"scenes/Dock.scene.yaml:{warning}", StringComparison.Ordinal));
    }

    // The menu, a prefab placed as "Menu"; the list starts on its line 8, column 72.
    private const string IdleMenu = """
        root:
          name: Menu
          children:
            - name: Journal
            - name: Gallery
            - name: Warning
          components:
            - MenuIdleChecker: {inactivityWarning: Warning, inactiveMenuTimes: [{0}]}
        """;

    /// <summary>
    /// An entry is a repeat when its panel resolves to the same object, whatever the path or
    /// waitTime: ./Gallery and Gallery clash, and so do Journal with 5 and Journal with 9. The
    /// later entry is reported and the earlier index named. Different panels with equal times are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("{menuPanel: Journal, waitTime: 5}, {menuPanel: Gallery, waitTime: 5}", null)]
    [InlineData("{menuPanel: Journal, waitTime: 5}, {menuPanel: Gallery}, {menuPanel: Journal, waitTime: 9}", "inactiveMenuTimes[2] watches Menu/Journal again (inactiveMenuTimes[0] already does)")]
    [InlineData("{menuPanel: ./Gallery}, {menuPanel: Gallery}", "inactiveMenuTimes[1] watches Menu/Gallery again (inactiveMenuTimes[0] already does)")]
    [InlineData("{menuPanel: Journal}, {waitTime: 5}", "inactiveMenuTimes[1].menuPanel is empty")]
    [InlineData("{menuPanel: ~, waitTime: 5}", "inactiveMenuTimes[0].menuPanel is empty")]
    public void The_watched_panels_are_refused_when_one_is_listed_twice_or_left_empty(string entries, string? error)
    {
        // Replace is used because the template has braces of its own, which string.Format would
        // try to read as placeholders.
        var found = Validate(
            ("prefabs/Menu.prefab.yaml", IdleMenu.Replace("{0}", entries, StringComparison.Ordinal) + "\n"),
            ("scenes/Dock.scene.yaml", "objects:\n  - prefab: Menu\n"),
            ("scenes/Weir.scene.yaml", "objects:\n  - prefab: Menu\n"));

        if (error is null) Assert.Empty(found);
        // An error (no "warning:"), once for the prefab, however many scenes place it.
        else Assert.Equal([$"prefabs/Menu.prefab.yaml:8:72: Menu (MenuIdleChecker): {error}"], found);
    }

    /// <summary>
    /// ButtonToggle stands in these files with no panels set, which draws reports of its own; the
    /// tests below need just those that name MasterButtonON.
    /// </summary>
    private static List<string> WayBack(List<string> found) => found.Where(d => d.Contains("MasterButtonON", StringComparison.Ordinal)).ToList();

    // The first connection is written on line 11.
    private const string QuestionScene = """
        objects:
          - name: Menu
            components: [ButtonToggle]
          - name: Spare
            components: [ButtonToggle]
          - name: Open
            components: [Button]
          - name: Close
            components: [Button]
        connections:
          - {0}
          - {1}
        """;

    private const string Shows = "{from: Close, event: OnClick, to: Menu, method: MasterButtonON}";
    private const string Other = "{from: Close, event: OnClick, to: Menu, method: CLOSEallPANELS}";

    /// <summary>
    /// The way back must reach the same ButtonToggle: MasterButtonON on Spare does not help Menu.
    /// The order of the two connections makes no difference, and opening the settings panel asks
    /// for no way back.
    /// </summary>
    [Theory]
    [InlineData("{from: Open, event: OnClick, to: Menu, method: ToggleQuestionPanel}", Other, "ToggleQuestionPanel")]
    [InlineData("{from: Open, event: OnClick, to: Menu, method: ShowQuestionPanel}", Other, "ShowQuestionPanel")]
    [InlineData("{from: Open, event: OnClick, to: Menu, method: ToggleQuestionPanel}", Shows, null)]
    [InlineData(Shows, "{from: Open, event: OnClick, to: Menu, method: ToggleQuestionPanel}", null)]
    [InlineData("{from: Open, event: OnClick, to: Menu, method: ToggleQuestionPanel}", "{from: Close, event: OnClick, to: Spare, method: MasterButtonON}", "ToggleQuestionPanel")]
    [InlineData("{from: Open, event: OnClick, to: Menu, method: ToggleSettingsPanel}", Other, null)]
    public void A_scene_that_opens_the_question_panel_offers_the_master_button_back(string first, string second, string? hiding)
    {
        var scene = QuestionScene.Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal) + "\n";

        var found = WayBack(Validate(("scenes/Dock.scene.yaml", scene)));

        if (hiding is null) Assert.Empty(found);
        else Assert.Equal([$"scenes/Dock.scene.yaml:11:5: warning: Open calls Menu (ButtonToggle).{hiding}, which hides the master button, but no control in scene 'Dock' calls MasterButtonON on it"], found);
    }

    [Fact]
    public void A_menu_prefab_without_the_way_back_is_warned_about_only_in_the_scenes_that_add_none()
    {
        // The target "." is the prefab's root, so the prefab opens its own question panel but has
        // no control that calls MasterButtonON.
        const string Hud = """
            root:
              name: Hud
              components: [ButtonToggle]
              children:
                - name: Open
                  components: [Button]
            connections:
              - {from: Open, event: OnClick, to: ., method: ToggleQuestionPanel}
            """;
        var found = WayBack(Validate(
            ("prefabs/Hud.prefab.yaml", Hud + "\n"),
            ("scenes/Dock.scene.yaml", "objects:\n  - prefab: Hud\n  - name: Back\n    components: [Button]\nconnections:\n  - {from: Back, event: OnClick, to: Hud, method: MasterButtonON}\n"),
            ("scenes/Weir.scene.yaml", "objects:\n  - prefab: Hud\n")));

        Assert.Equal(["prefabs/Hud.prefab.yaml:8:5: warning: Hud/Open calls Hud (ButtonToggle).ToggleQuestionPanel, which hides the master button, but no control in scene 'Weir' calls MasterButtonON on it"], found);
    }
}
