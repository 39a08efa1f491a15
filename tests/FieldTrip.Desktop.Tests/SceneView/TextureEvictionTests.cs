using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Desktop.Tests.SceneView;

[Collection(GpuCollection.Name)]
public class TextureEvictionTests(GpuFixture gpu)
{
    [DisplayFact]
    public void An_image_no_longer_drawn_is_let_go_and_one_still_drawn_stays()
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-textures-").FullName;
        using var log = new EngineLog();
        var (kept, dropped) = gpu.Run(() =>
        {
            using var cache = new TextureCache(root, 4096, log) { EvictAfterFrames = 120 };
            cache.Get("left-behind.png");           // a placeholder: the file does not exist, which is fine here
            for (var frame = 0; frame < 400; frame++)
            {
                cache.Get("still-drawn.png");
                cache.EndFrame();
            }
            var paths = cache.Loaded.Select(e => e.Path).ToArray();
            return (paths.Contains("still-drawn.png"), !paths.Contains("left-behind.png"));
        });
        Assert.True(kept);
        Assert.True(dropped);
    }

    [DisplayFact]
    public void Pictures_past_a_frames_loading_budget_arrive_at_its_end_without_being_asked_again()
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-textures-").FullName;
        using var log = new EngineLog();
        var (firstLoaded, secondPutOff, secondAfter, versionMoved) = gpu.Run(() =>
        {
            using var cache = new TextureCache(root, 4096, log) { LoadBudgetPerFrame = TimeSpan.Zero };
            var first = cache.Get("first.png");      // placeholders: the files do not exist, which is fine here
            var second = cache.Get("second.png");
            var putOff = !cache.Loaded.Any(e => e.Path == "second.png") && !second.IsPlaceholder;
            var version = cache.Version;
            cache.EndFrame();
            return (first.IsPlaceholder, putOff, cache.Loaded.Any(e => e.Path == "second.png"), cache.Version != version);
        });
        Assert.True(firstLoaded);      // the first picture of a frame always loads
        Assert.True(secondPutOff);     // drawn as nothing for now
        Assert.True(secondAfter);      // a world panel that painted it empty will not ask again
        Assert.True(versionMoved);     // and is told to paint again
    }

    [DisplayFact]
    public void A_picture_put_off_and_not_asked_for_by_the_next_drawn_frame_is_let_go_unloaded()
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-textures-").FullName;
        using var log = new EngineLog();
        var (keptAsked, droppedUnasked, versionMoved) = gpu.Run(() =>
        {
            using var cache = new TextureCache(root, 4096, log) { LoadBudgetPerFrame = TimeSpan.Zero };
            // A first frame asks for three (a paged view's pages piled up before it laid them out),
            // then takes the first and puts off the others, of which its end loads one (the budget).
            cache.Get("page1.png");
            cache.Get("page2.png");
            cache.Get("page3.png");
            cache.EndFrame();
            var stillPutOff = new[] { "page2.png", "page3.png" }.Single(p => !cache.IsLoaded(p));
            var version = cache.Version;
            // The next frame draws the laid-out view: only its first page.
            cache.Get("page1.png");
            cache.EndFrame();
            return (cache.IsLoaded("page1.png"), !cache.IsLoaded(stillPutOff) && !cache.HasPutOff, cache.Version != version);
        });
        Assert.True(keptAsked);
        Assert.True(droppedUnasked);
        Assert.True(versionMoved);     // a world panel that still wants it paints again and asks
    }
    [DisplayFact]
    public void A_scene_change_lets_go_at_once_of_what_only_the_left_scene_used()
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-textures-").FullName;
        using var log = new EngineLog();
        var (afterChange, withoutChange) = gpu.Run(() =>
        {
            // Placeholders all: the files do not exist, which is fine here.
            using var cache = new TextureCache(root, 4096, log);
            cache.KeepReady(["menu-icon.png"]);
            foreach (var path in new[] { "old-card.png", "shared-badge.png", "menu-icon.png", "next-station.png" }) cache.Warm(path);
            cache.PrefetchOnly(["next-station.png"]);
            cache.EndFrame();
            cache.SceneStarting();
            cache.KeepReady([]);                    // the new scene's closed panels are not known yet
            cache.EndFrame(drawn: false);          // made ready off screen: the old picture stays up
            cache.Warm("new-panel.png");
            cache.Get("shared-badge.png");          // the new scene's first frame
            cache.EndFrame();
            cache.LetGoOfLeftScene();
            var after = cache.Loaded.Select(e => e.Path).Order(StringComparer.Ordinal).ToArray();
            cache.EndFrame();
            cache.LetGoOfLeftScene();               // no scene started since: nothing more goes
            return (after, cache.Loaded.Select(e => e.Path).Order(StringComparer.Ordinal).ToArray());
        });
        Assert.Equal(["menu-icon.png", "new-panel.png", "next-station.png", "shared-badge.png"], afterChange);
        Assert.Equal(afterChange, withoutChange);
    }
}
