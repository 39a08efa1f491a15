using FieldTrip.Content.Tests.Support;

namespace FieldTrip.Content.Tests;

public class PrefabFilesTests
{
    // Prefab files are kept from one scene's compile to the next: a file changed on disk in
    // between is read again, and one that cannot be read refuses every scene that places it.
    [Fact]
    public void A_prefab_changed_or_broken_between_loads_is_read_again_each_time()
    {
        var river = TestContent.Folder(new Dictionary<string, string>(), basedOn: "River");
        var hotspot = Path.Combine(river, "prefabs", "Hotspot.prefab.yaml");
        var text = File.ReadAllText(hotspot);
        using var host = TestContent.Loaded(river, "Landing");
        Assert.NotNull(host.Find("Canvas/Hotspot1/Label"));
        Assert.Null(host.Find("Canvas/Hotspot1/Caption"));

        File.WriteAllText(hotspot, text.Replace("    - prefab: Badge\n", "    - prefab: Badge\n    - name: Caption\n", StringComparison.Ordinal));
        File.SetLastWriteTimeUtc(hotspot, DateTime.UtcNow.AddSeconds(5));
        host.Scenes.LoadScene("Dock");
        host.Step();
        host.Scenes.LoadScene("Landing");
        host.Step();
        Assert.NotNull(host.Find("Canvas/Hotspot1/Caption"));

        var source = (ContentSceneSource)host.Scenes.Source;
        string? error;
        File.WriteAllText(hotspot, "root: [unclosed");
        File.SetLastWriteTimeUtc(hotspot, DateTime.UtcNow.AddSeconds(10));
        for (var i = 0; i < 2; i++)
        {
            Assert.False(source.TryBuild(host.Scenes.CreateUnloaded("Landing"), out error));
            Assert.Contains("prefabs/Hotspot.prefab.yaml", error, StringComparison.Ordinal);
            Assert.Contains("not readable as YAML", error, StringComparison.Ordinal);
        }
    }

    // Read ahead, before any scene places them: the scenes built from them are those built
    // without, and one that cannot be read is left to the compile that places it.
    [Fact]
    public void Prefabs_read_ahead_make_the_same_scenes_and_a_broken_one_is_still_reported()
    {
        var river = TestContent.Folder(new Dictionary<string, string>(), basedOn: "River");
        using var cold = TestContent.Loaded(river, "Landing");
        using var host = TestContent.Loaded(river, "Dock");
        var source = (ContentSceneSource)host.Scenes.Source;
        var hotspot = Path.Combine(river, "prefabs", "Hotspot.prefab.yaml");
        var text = File.ReadAllText(hotspot);
        File.WriteAllText(hotspot, "root: [unclosed");

        var kept = source.ReadPrefabs();

        Assert.Equal(source.Folder.PrefabNames().Count - 1, kept);
        Assert.False(source.TryBuild(host.Scenes.CreateUnloaded("Landing"), out var error));
        Assert.Contains("prefabs/Hotspot.prefab.yaml", error, StringComparison.Ordinal);
        Assert.Contains("not readable as YAML", error, StringComparison.Ordinal);

        File.WriteAllText(hotspot, text);
        File.SetLastWriteTimeUtc(hotspot, DateTime.UtcNow.AddSeconds(5));
        host.Scenes.LoadScene("Landing");
        host.Step();
        Assert.Equal(SceneDump.Of(cold.Scenes.ActiveScene!), SceneDump.Of(host.Scenes.ActiveScene!));
    }
}
