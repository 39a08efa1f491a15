using System.Globalization;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// The trip as the content folder describes it: checked first (content that does not validate is
/// refused with the validator's messages), then a host whose scenes come from the scene files in
/// build order, opened at the first scene or the one asked for, with every canvas clickable.
/// </summary>
public static class ContentTrip
{
    /// <summary>
    /// Validates <paramref name="contentRoot"/>; on errors writes every message to
    /// <paramref name="errors"/> and returns false. Warnings are written and let through.
    /// </summary>
    public static bool Validate(string contentRoot, ComponentRegistry registry, TextWriter errors)
    {
        var diagnostics = ContentValidator.Validate(contentRoot, registry, Commands.AppCommands.Checks());
        foreach (var d in diagnostics) errors.WriteLine(d);
        var count = diagnostics.Count(d => d.IsError);
        if (count == 0) return true;
        errors.WriteLine($"fieldtrip: the content in {contentRoot} has {count} error{(count == 1 ? "" : "s")}; fix them (fieldtrip validate) and start again.");
        return false;
    }

    /// <summary>The first scene of the build order; null when it lists none.</summary>
    public static string? FirstScene(string contentRoot, ComponentRegistry registry) =>
        new ContentSceneSource(contentRoot, registry).BuildOrder is [var first, ..] ? first : null;

    /// <summary>
    /// A host over the content's scenes with the window's input feed in place (unless <paramref name="windowInput"/> is false), loading
    /// <paramref name="scene"/> (default: the first of the build order) on its first frame.
    /// Null, with the reason in <paramref name="error"/>, when there is no such scene.
    /// </summary>
    public static GameHost? Open(string contentRoot, ComponentRegistry registry, string? scene, string? language, out string? error, Engine.Timing.IClock? clock = null, HostPaths? paths = null, bool windowInput = true)
    {
        var source = new ContentSceneSource(contentRoot, registry);
        var name = scene ?? (source.BuildOrder is [var first, ..] ? first : null);
        if (name is null) { error = $"the build order in {Path.Combine(contentRoot, ContentFolder.BuildOrderFile)} lists no scene"; return null; }
        if (!source.Exists(name)) { error = $"there is no scene named \"{name}\" in {contentRoot}"; return null; }
        var culture = CultureInfo.CurrentCulture;
        if (language is not null)
        {
            try { culture = CultureInfo.GetCultureInfo(language); }
            catch (CultureNotFoundException) { error = $"\"{language}\" is not a language code (try en or es)"; return null; }
        }
        var host = new GameHost(new HostOptions
        {
            Clock = clock ?? new Engine.Timing.RealClock(),
            SceneSource = source,
            BuildOrder = source.BuildOrder,
            ContentRoot = contentRoot,
            Culture = culture,
            Language = language,
            Paths = paths ?? HostPaths.FromEnvironment(),
        });
        // The language asked for is the trip's, for the guide and the narration alike, as the menu's choice would make it.
        if (language is not null)
        {
            var asked = Tour.Localization.LanguageManager.StartLanguage(language);
            host.Prefs.SetString(Tour.Localization.LanguageManager.LanguageKey, asked);
            host.Prefs.SetInt(Tour.Localization.TextLocalizerUI.PreferenceKey, asked == Tour.Localization.LocalizationSystem.English ? 1 : 0);
        }
        // First of all systems, so the input model latches what the window read this frame. A host
        // that no window drives (headless, or a test beside another test's window) goes without.
        if (windowInput) host.AddSystem(new RaylibInputFeed(host));
        host.Scenes.SceneLoaded += (loaded, _) => PointerTargets.AddTo(loaded);
        host.Scenes.LoadScene(name);
        error = null;
        return host;
    }
}
