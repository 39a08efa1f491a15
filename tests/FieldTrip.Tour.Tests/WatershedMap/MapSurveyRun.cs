using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Interaction;
using FieldTrip.Tour.Tests.Research.Support;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>
/// One process of the app on a device: the shipped pre-test or post-test on the manual clock, with
/// the participant's mouse, a data directory shared with the device's other runs, and the research
/// settings made current. The survey form is submitted first, as a participant does, which brings up the map.
/// </summary>
internal sealed class MapSurveyRun : IDisposable
{
    public const string Map = "Map";

    private readonly List<string> _log = new();

    public MapSurveyRun(string root, string scene, ResearchSettings settings, Action<GameHost>? beforeFirstFrame = null)
    {
        ResearchHost.ResetProcess();
        ResearchSettings.Current = settings;
        Root = root;
        Scene = new ShippedScene(scene, beforeFirstFrame: host =>
        {
            host.Log.MessageReceived += e => { lock (_log) _log.Add(e.Message); };
            beforeFirstFrame?.Invoke(host);
        }, paths: HostPaths.Under(root));
    }

    public string Root { get; }

    public ShippedScene Scene { get; }

    public GameHost Host => Scene.Host;

    public string Log { get { lock (_log) return string.Join("\n", _log); } }

    public string Folder => FormFiles.FolderOf(Host);

    public string[] Lines(string file) => File.Exists(Path.Combine(Folder, file)) ? File.ReadAllLines(Path.Combine(Folder, file)) : [];

    public ActivateSubmit Survey => Scene.Get<ActivateSubmit>(Map);

    public Button Submit => Scene.Get<Button>($"{Map}/Submit");

    public string SubmitLabel => Scene.Get<Text>($"{Map}/Submit/Label").Value;

    public Dropdown Question(int k) => Scene.Get<Dropdown>($"{Map}/Questions/Dropdown{k}");

    /// <summary>Submits the survey form, which puts it away and shows the map.</summary>
    public MapSurveyRun ToTheMap()
    {
        Scene.Click("Form/Submit");
        Assert.True(Scene.Object(Map).ActiveInHierarchy);
        Host.Step(); // the map's components start
        return this;
    }

    /// <summary>Opens question <paramref name="k"/>'s list with a click and clicks <paramref name="option"/> in it.</summary>
    public void Answer(int k, int option)
    {
        Scene.Click($"{Map}/Questions/Dropdown{k}");
        Assert.True(Question(k).IsExpanded, $"question {k} did not open");
        Scene.Click($"{Map}/Dropdown{k} List/Option {option}");
        Assert.Equal(option, Question(k).Value);
    }

    public void AnswerAll(IReadOnlyList<int> options)
    {
        for (var k = 1; k <= 9; k++) Answer(k, options[k - 1]);
    }

    /// <summary>Steps frames until the condition holds; the form service answers on its own time.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Host.Step();
            Thread.Sleep(1);
        }
        Host.Step();
    }

    public void Dispose() => Scene.Dispose();
}
