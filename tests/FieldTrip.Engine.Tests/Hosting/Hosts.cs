/*
 * Builds hosts from inline scene definitions and captures their log as text, so tests can assert
 * on both.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Engine.Tests.Hosting;

internal static class Hosts
{
    /// <summary>A test host over code-built scenes, in build order.</summary>
    public static GameHost With(params (string Name, Action<Scene> Build)[] scenes)
    {
        var source = new CodeSceneSource();
        foreach (var (name, build) in scenes) source.Add(name, build);
        return new GameHost(HostOptions.ForTests(source, scenes.Select(s => s.Name).ToArray()));
    }

    /// <summary>
    /// The returned list keeps growing as the host logs, but misses messages raised before this
    /// call.
    /// </summary>
    public static List<string> Messages(this GameHost host)
    {
        var list = new List<string>();
        host.Log.MessageReceived += e => list.Add($"{e.Type}: {e.Message}");
        return list;
    }
}
