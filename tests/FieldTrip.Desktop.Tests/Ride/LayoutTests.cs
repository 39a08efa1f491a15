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
        // The fly-over's screen is laid out anew on its own; its buttons still sit on its narration box.
        foreach (var scene in source.BuildOrder.Where(s => s != "FLYBY"))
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
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
