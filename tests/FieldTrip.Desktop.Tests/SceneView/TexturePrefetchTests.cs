using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Desktop.Tests.SceneView;

[Collection(GpuCollection.Name)]
public class TexturePrefetchTests(GpuFixture gpu)
{
    [DisplayFact]
    public void A_prefetched_panorama_reaches_the_gpu_without_being_decoded_on_the_main_thread()
    {
        var content = ShippedContentTests.ContentRoot();
        const string panorama = "generated/panoramas/STONEFORD.jpg";
        Assert.True(File.Exists(Path.Combine(content, panorama)), "the generated panoramas are missing: run the content generator");
        using var log = new EngineLog();
        var lines = new List<string>();
        log.MessageReceived += e => lines.Add(e.Message);
        var (placeholder, width) = gpu.Run(() =>
        {
            using var cache = new TextureCache(content, 16384, log);
            cache.PrefetchOnly([panorama, "generated/panoramas/NoSuchStation.jpg"]);
            var entry = cache.Get(panorama);
            return (entry.IsPlaceholder, entry.Texture.Width);
        });
        Assert.False(placeholder);
        Assert.Equal(4096, width);
        Assert.Contains(lines, l => l.Contains("STONEFORD.jpg") && l.Contains("prefetched"));
    }
}
