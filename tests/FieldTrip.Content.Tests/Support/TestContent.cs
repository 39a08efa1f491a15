using FieldTrip.Content.Registry;
using FieldTrip.Content.Tests.Components;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Content.Tests.Support;

/// <summary>Content folders for tests: the fixtures beside the tests, or small ones written on the spot.</summary>
public static class TestContent
{
    public static readonly ComponentRegistry Registry =
        ComponentRegistry.FromAssemblies(typeof(ContentSceneSource).Assembly, typeof(Probe).Assembly);

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>The content folder the app ships, at the repository root.</summary>
    public static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FieldTrip.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A fresh folder holding <paramref name="files"/> (relative path, text), optionally on top of a fixture.</summary>
    public static string Folder(IDictionary<string, string> files, string? basedOn = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-content-tests", Guid.NewGuid().ToString("N"));
        if (basedOn is not null) Copy(Fixture(basedOn), root);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    /// <summary>A folder with one scene, "Test", in its build order.</summary>
    public static string OneScene(string sceneYaml, params (string Path, string Text)[] more)
    {
        var files = new Dictionary<string, string>
        {
            ["build-order.yaml"] = "scenes:\n  - Test\n",
            ["scenes/Test.scene.yaml"] = sceneYaml,
            ["pictures/heron.png"] = "png",
        };
        foreach (var (path, text) in more) files[path] = text;
        return Folder(files);
    }

    public static GameHost Host(string contentRoot, List<string>? log = null)
    {
        var source = new ContentSceneSource(contentRoot, Registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, contentRoot));
        if (log is not null) host.Log.MessageReceived += e => log.Add(e.Type == LogType.Log ? e.Message : $"{e.Type}: {e.Message}");
        return host;
    }

    /// <summary>Loads <paramref name="scene"/> and runs the frame at whose end it is committed.</summary>
    public static GameHost Loaded(string contentRoot, string scene, List<string>? log = null)
    {
        var host = Host(contentRoot, log);
        host.Scenes.LoadScene(scene);
        host.Step();
        return host;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
