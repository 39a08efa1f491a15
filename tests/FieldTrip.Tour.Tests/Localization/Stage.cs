using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>
/// A test host over code-built scenes and a throw-away content folder holding the given text
/// resources, with the process-wide localisation state back to that of a fresh start.
/// </summary>
internal sealed class Stage : IDisposable
{
    private readonly string _contentRoot;

    public Stage(IReadOnlyDictionary<string, string> resources, params (string Name, Action<Scene> Build)[] scenes)
    {
        ResetSharedState();

        _contentRoot = Path.Combine(Path.GetTempPath(), "fieldtrip-tour-tests", Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(_contentRoot, "resources");
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in resources) File.WriteAllText(Path.Combine(dir, name + ".csv"), text);

        var source = new CodeSceneSource();
        foreach (var (name, build) in scenes) source.Add(name, build);
        Host = new GameHost(HostOptions.ForTests(source, scenes.Select(s => s.Name).ToArray(), _contentRoot));
        Host.PropagateExceptions = true;
        Host.Log.MessageReceived += e => Log.Add($"{e.Type}: {e.Message}");
    }

    public GameHost Host { get; }

    /// <summary>The language, both narration tables and the met terms, as a fresh process has them.</summary>
    public static void ResetSharedState()
    {
        LocalizationSystem.Reset();
        ItemDataController.ForgetMetTerms();
        NarrationSheet.ForgetReportedText();
        TextLocalizerUI.ForgetTable();
        PrologueTextLocalizer.ForgetTable();
    }

    public List<string> Log { get; } = [];

    /// <summary>Loads a scene and runs the frame in which its components start.</summary>
    public void Load(string scene)
    {
        Host.Scenes.LoadScene(scene);
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        LocalizationSystem.Reset();
        try { Directory.Delete(_contentRoot, recursive: true); }
        catch (IOException) { }
    }
}
