/*
 * Supplies the navigation tests with a small trip whose scenes are built in code, and with helpers
 * to enter a scene and read its state. Host registers a builder for each name in BuildOrder; Enter
 * loads a scene and steps until its components run, after which Timer, HeadLook and State can look
 * into it.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Navigation;

/// <summary>A trip of code-built scenes in the shipped build order: a camera with head-look, a narration panel and a timer each.</summary>
internal static class Trip
{
    /// <summary>
    /// A name's position is its build index, for example TUTORIAL 3 and UPPERDAMW2 7. Tests assert
    /// these numbers, so inserting or moving a name breaks them.
    /// </summary>
    public static readonly string[] BuildOrder =
    [
        "GameMenu", "Intro", "PRETEST", "TUTORIAL", "FLYBY",
        "UPPERDAM", "UPPERDAMW1", "UPPERDAMW2", "STONEFORD", "RIDGECUT", "ASHLOCK", "LIMEKILN", "FURNACEHILL",
        "MARKETVILLE", "MILLBROOK", "KEELHAVEN", "KEELHAVEN2", "KEELHAVEN3",
        "EPILOGUE", "EndMeetingPoint", "360player", "POSTtest",
    ];

    /// <summary>A host over the trip; the narration panel starts hidden in <paramref name="quietScenes"/>.</summary>
    public static GameHost Host(params string[] quietScenes)
    {
        var source = new CodeSceneSource();
        foreach (var name in BuildOrder) source.Add(name, s => Build(s, !quietScenes.Contains(name)));
        return new GameHost(HostOptions.ForTests(source, BuildOrder));
    }

    private static void Build(Scene scene, bool narrationUp)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<LookAround>();
        var narration = scene.CreateObject("Narration");
        // Set while the scene is being built, so the panel's state is settled before the timer
        // starts and decides on head-look.
        narration.SetActive(narrationUp);
        scene.CreateObject("Timer").AddComponent<TransitionTimer>().narration = narration;
    }

    /// <summary>
    /// The scene must be loaded; otherwise the lookup is null and the call throws. HeadLook has the
    /// same condition.
    /// </summary>
    public static TransitionTimer Timer(this GameHost host, string scene) =>
        host.Scenes.GetSceneByName(scene)!.FindByPath("Timer")!.GetComponent<TransitionTimer>()!;

    public static bool HeadLook(this GameHost host, string scene) =>
        host.Scenes.GetSceneByName(scene)!.FindByPath("Main Camera")!.GetComponent<LookAround>()!.Enabled;

    /// <summary>
    /// During a transition this gives, for example, "UPPERDAM+STONEFORD active UPPERDAM".
    /// </summary>
    public static string State(this GameHost host) =>
        string.Join("+", host.Scenes.LoadedScenes.Select(s => s.Name)) + " active " + host.Scenes.ActiveScene?.Name;

    public static void Enter(this GameHost host, string scene)
    {
        // The load is only a request until the host steps, hence one step for the load and another
        // for the components.
        host.Scenes.LoadScene(scene);
        host.Step();
        host.Step(); // components start
    }
}
