using FieldTrip.Content;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.Ride;

public sealed class LayoutTests
{
    // Scenes that open on a choice: what the press brings up is checked too. The tablet is opened
    // at a few stations, over the step buttons and beside the panels that are up then.
    private static readonly Dictionary<string, string> FurtherStates = new()
    {
        ["FLYBY"] = "Choice/Watch",
        ["UPPERDAM"] = "Tablet/Opener/Open",
        ["STONEFORD"] = "Tablet/Opener/Open",
        ["KEELHAVEN3"] = "Tablet/Opener/Open",
    };

    /// <summary>
    /// Every scene of the trip, as it opens (the guide's box up) and once its narration is closed
    /// (the step buttons up), at three common window sizes: no text under 14 px, no panel cut off,
    /// no two panels over each other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Every_scene_reads_whole_at_a_common_window_size(int width, int height)
    {
        var content = ShippedContentTests.ContentRoot();
        var source = new ContentSceneSource(content, AppCommands.Registry());
        var problems = new List<string>();
        foreach (var scene in source.BuildOrder)
        {
            using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
            MediaBackends.For(host).CreateVideo = static () => new ScriptedVideoBackend { ClipFrames = 30 };
            Screen.For(host).SetSize(width, height);
            host.Scenes.LoadScene(scene);
            host.RunFor(2);
            problems.AddRange(ScreenLayout.Problems(host).Select(p => $"{scene} at start: {p}"));
            if (host.Scenes.ActiveScene?.FindByPath("Tour/Narration/Close")?.GetComponent<Button>() is { } close && close.IsActiveAndEnabled)
            {
                close.Press();
                host.RunFor(0.5);
                problems.AddRange(ScreenLayout.Problems(host).Select(p => $"{scene} after its narration: {p}"));
            }
            if (FurtherStates.TryGetValue(scene, out var press) && host.Scenes.ActiveScene?.FindByPath(press)?.GetComponent<Button>() is { } button)
            {
                button.Press();
                host.RunFor(0.5);
                problems.AddRange(ScreenLayout.Problems(host).Select(p => $"{scene} after {press}: {p}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
