/*
 * Checks how scenes are loaded, added, replaced and unloaded, and how objects are searched across
 * them. A load or unload is only a request until the host steps, so the tests ask, step, and then
 * compare the loaded scenes and the active one. A request that cannot be met is marked as refused
 * and leaves the loaded scenes as they were. Searches go through scenes in load order and through
 * children depth first.
 */
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.Tests.Hosting;

namespace FieldTrip.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// The order gives the build indices: Menu 0, First 1, Second 2, Broken 3. The builder of
    /// Broken throws, to stand for a scene that cannot be read.
    /// </summary>
    private static FieldTrip.Engine.Hosting.GameHost ThreeStations() => Hosts.With(
        ("Menu", s => s.CreateObject("MenuRoot")),
        ("First", s => s.CreateObject("FirstRoot")),
        ("Second", s => s.CreateObject("SecondRoot")),
        ("Broken", _ => throw new FormatException("line 3: bad value")));

    /// <summary>
    /// Puts names in load order and the active scene into one string, such as "First,Second
    /// active=First", so one comparison covers both.
    /// </summary>
    private static string Loaded(FieldTrip.Engine.Hosting.GameHost host) =>
        string.Join(",", host.Scenes.LoadedScenes.Select(s => s.Name)) + " active=" + host.Scenes.ActiveScene?.Name;

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unloading_it_hands_over()
    {
        using var host = ThreeStations();
        // Loads by build index: 1 is "First".
        host.Scenes.LoadScene(1);
        host.Step();
        var add = host.Scenes.LoadSceneAsync("Second", LoadSceneMode.Additive);
        // The request is still open before the step and done after it.
        Assert.False(add.IsDone);
        host.Step();
        Assert.True(add.IsDone);
        Assert.Equal("First,Second active=First", Loaded(host));
        var unload = host.Scenes.UnloadSceneAsync("First");
        host.Step();
        Assert.True(unload.IsDone);
        // The active scene was the one unloaded, so the remaining scene takes over.
        Assert.Equal("Second active=Second", Loaded(host));
        Assert.Equal(2, host.Scenes.ActiveScene!.BuildIndex);
        Assert.Null(host.Find("FirstRoot"));
        Assert.NotNull(host.Find("SecondRoot"));
    }

    /// <summary>
    /// An unknown name, an index past the end, a negative index, and a known scene whose builder
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("name", "Nowhere")]
    [InlineData("index", "9")]
    [InlineData("index", "-1")]
    [InlineData("name", "Broken")]
    public void A_refused_load_logs_changes_nothing_and_still_completes(string by, string what)
    {
        using var host = ThreeStations();
        host.Scenes.LoadScene("Menu");
        host.Step();
        var log = host.Messages();
        var request = by == "name" ? host.Scenes.LoadSceneAsync(what) : host.Scenes.LoadSceneAsync(int.Parse(what));
        host.Step();
        // A refused request still counts as done, so code that waits for IsDone does not wait for
        // ever; Refused tells the two outcomes apart.
        Assert.True(request.IsDone);
        Assert.True(request.Refused);
        // The default mode replaces what is loaded, yet Menu stays even when the new scene fails
        // while being built.
        Assert.Equal("Menu active=Menu", Loaded(host));
        Assert.Contains(log, l => l.StartsWith("Error"));
    }

    [Fact]
    public void Unloading_what_is_not_loaded_or_the_last_scene_is_refused()
    {
        using var host = ThreeStations();
        host.Scenes.LoadScene("Menu");
        host.Step();
        var notLoaded = host.Scenes.UnloadSceneAsync("First");
        // Menu is the only scene loaded, and one scene must remain.
        var last = host.Scenes.UnloadSceneAsync("Menu");
        host.Step();
        Assert.True(notLoaded.Refused);
        Assert.True(last.Refused);
        Assert.Equal("Menu active=Menu", Loaded(host));
    }

    [Fact]
    public void Replacing_load_unloads_all_but_persistent_objects()
    {
        using var host = ThreeStations();
        host.Scenes.LoadScene("Menu");
        host.Step();
        host.Scenes.LoadScene("First", LoadSceneMode.Additive);
        host.Step();
        // Marked before the replacing load, so the object outlives its own scene.
        host.Find("MenuRoot")!.DontDestroyOnLoad();
        var events = new List<string>();
        // The handlers are added after the setup loads, so the list holds only the events of the
        // replacement.
        host.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        host.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.Scenes.SceneLoading += name => events.Add($"loading {name} ({host.Scenes.SceneCount} loaded)");
        host.Scenes.LoadScene("Second");
        host.Step();
        Assert.Equal("Second active=Second", Loaded(host));
        // Loading is announced while both old scenes are still there; they then go in the reverse
        // of their load order, and the new scene is reported last.
        Assert.Equal(["loading Second (2 loaded)", "unloaded First", "unloaded Menu", "loaded Second Single"], events);
        Assert.NotNull(host.Find("MenuRoot"));
    }

    [Fact]
    public void Searches_follow_load_order_then_depth_first_child_order()
    {
        using var host = Hosts.With(
            ("A", s =>
            {
                var root = s.CreateObject("Root");
                // An inactive "Twin" comes before the active one in child order, so a search that
                // failed to skip inactive objects would return it.
                var hidden = s.CreateObject("Twin", root.Transform);
                hidden.Tag = "Hidden";
                hidden.SetActive(false);
                var deep = s.CreateObject("Mid", root.Transform);
                s.CreateObject("Twin", deep.Transform).Tag = "Deep";
            }
        ),
            ("B", s => s.CreateObject("Twin").Tag = "Other"));
        host.Scenes.LoadScene("A");
        // Both loads are requested before a single step and are carried out in the order asked.
        host.Scenes.LoadScene("B", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal("Deep", host.Find("Twin")!.Tag);
        Assert.Equal("Deep", host.Find("Root/Mid/Twin")!.Tag);
        Assert.Null(host.FindWithTag("Hidden"));
        Assert.Equal(["Deep", "Other"], host.FindGameObjectsWithTag("Deep").Concat(host.FindGameObjectsWithTag("Other")).Select(o => o.Tag));
        // The inactive sibling still holds index 0, so Mid has 1.
        Assert.Equal(1, host.Find("Root/Mid")!.Transform.GetSiblingIndex());

        // The list form finds what the array form finds, in the same order, and starts afresh each call.
        var into = new List<FieldTrip.Engine.Objects.Transform> { host.Find("Root")!.Transform };
        host.FindObjectsOfType(into);
        Assert.Equal(host.FindObjectsOfType<FieldTrip.Engine.Objects.Transform>().Select(t => t.GameObject.Name), into.Select(t => t.GameObject.Name));
        host.FindObjectsOfType(into, includeInactive: true);
        Assert.Equal(host.FindObjectsOfType<FieldTrip.Engine.Objects.Transform>(includeInactive: true).Length, into.Count);
    }
}
