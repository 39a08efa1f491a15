/*
 * Follows pictures from a prefetch request to the GPU through TextureCache, using the generated
 * content on disk. PrefetchOnly names the wanted images, EndFrame moves prepared ones along within
 * a time budget, and Get or LoadPictureAhead asks for one directly. The tests act as the frame
 * loop themselves, calling EndFrame with short sleeps so that background work can progress, and
 * run the cache inside the GPU fixture.
 */
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>
/// Shares the GPU fixture with the other classes of its collection, which xUnit runs one after
/// another.
/// </summary>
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
        // Attached before the cache exists, so the log line that tells how the panorama arrived
        // cannot be missed.
        log.MessageReceived += e => lines.Add(e.Message);
        var (placeholder, width) = gpu.Run(() =>
        {
            using var cache = new TextureCache(content, 16384, log);
            // The second name has no file, so a failed prefetch must not disturb the first. Get
            // follows with no EndFrame between, so it has to finish the panorama itself.
            cache.PrefetchOnly([panorama, "generated/panoramas/NoSuchStation.jpg"]);
            var entry = cache.Get(panorama);
            return (entry.IsPlaceholder, entry.Texture.Width);
        });
        Assert.False(placeholder);
        Assert.Equal(4096, width);
        // The size would be the same after an ordinary load; this message is what shows the
        // prefetched data was used.
        Assert.Contains(lines, l => l.Contains("STONEFORD.jpg") && l.Contains("prefetched"));
    }

    [DisplayFact]
    public void A_picture_a_scene_made_ready_asks_for_is_prepared_on_a_worker_and_one_without_a_file_is_loaded_at_once()
    {
        var content = ShippedContentTests.ContentRoot();
        const string map = "generated/ui/river-map-task.png";
        Assert.True(File.Exists(Path.Combine(content, map)), "the generated pictures are missing: run the content generator");
        using var log = new EngineLog();
        var (first, frames, missing, placeholder) = gpu.Run(() =>
        {
            using var cache = new TextureCache(content, 16384, log);
            var first = cache.LoadPictureAhead(map);
            var frames = 0;
            // LoadPictureAhead is asked again each round and returns true once there is nothing
            // left to wait for. The limit of 2000 rounds turns a hang into a failed assertion.
            for (; frames < 2000 && !cache.LoadPictureAhead(map); frames++)
            {
                Thread.Sleep(1);
                cache.EndFrame(drawn: false);
            }
            var missing = cache.LoadPictureAhead("generated/ui/no-such-picture.png");
            // Get tells whether the real picture arrived, since true is also the answer for a
            // missing file.
            return (first, frames, missing, cache.Get(map).IsPlaceholder);
        });
        Assert.False(first);                // not decoded in the frame that asked
        Assert.True(frames < 2000, "the picture never reached the GPU");
        Assert.False(placeholder);
        Assert.True(missing);               // nothing to wait for: its placeholder shows
    }

    [DisplayFact]
    public void Prefetched_images_reach_the_gpu_in_the_frames_that_follow_and_are_kept_while_wanted()
    {
        var content = ShippedContentTests.ContentRoot();
        const string photo = "generated/panoramas/RIDGECUT.jpg";           // compressed in one step
        var card = Directory.EnumerateFiles(Path.Combine(content, "generated", "chatlog"), "*.png").First();
        // Made relative to the content folder, the form the cache reports in Loaded.
        var picture = Path.GetRelativePath(content, card);                   // RGBA, handed over in bands
        using var log = new EngineLog();
        var (frames, loaded, keptUndrawn, letGo) = gpu.Run(() =>
        {
            // One millisecond of upload per frame spreads the work over several frames, and 60
            // frames unused is the eviction limit.
            using var cache = new TextureCache(content, 16384, log) { EvictAfterFrames = 60, UploadBudgetPerFrame = TimeSpan.FromMilliseconds(1) };
            cache.PrefetchOnly([photo, picture]);
            var frame = 0;
            for (; frame < 2000 && cache.Preparing.Count > 0; frame++)
            {
                Thread.Sleep(1);
                cache.EndFrame();
            }
            var paths = cache.Loaded.Select(e => e.Path).ToHashSet();
            // 200 frames without a Get go well past the limit of 60, so what remains is held by
            // the prefetch list.
            for (var i = 0; i < 200; i++) cache.EndFrame();
            var kept = cache.Loaded.Count(e => e.Path == photo || e.Path == picture);
            // An empty list withdraws the wish; after another 200 undrawn frames the cache must be
            // empty.
            cache.PrefetchOnly([]);
            for (var i = 0; i < 200; i++) cache.EndFrame();
            return (frame, paths, kept, cache.Loaded.Count == 0);
        });
        Assert.True(frames < 2000, "the prefetched images never reached the GPU");
        Assert.Contains(photo, loaded);
        Assert.Contains(picture, loaded);
        Assert.Equal(2, keptUndrawn);       // wanted next: kept though not drawn
        Assert.True(letGo, "images no longer wanted nor drawn were kept");
    }
}
