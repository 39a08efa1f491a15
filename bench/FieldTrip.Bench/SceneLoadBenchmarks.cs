/*
 * Writes a small content folder to the temp directory, with a build order, one prefab and a
 * generated scene, and opens a host on it. One benchmark loads the scene and runs a frame, the
 * other only validates the folder. Setup validates once as well, so a mistake in the generated
 * text stops the run before anything is timed. Cleanup disposes the host and then deletes the
 * folder.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Bench;

/// <summary>
/// Loading a scene of 1,000 objects from text (target: under 30 ms): reading, checking, building
/// and waking, with a prefab placed 240 times and 40 connections.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    /// <summary>
    /// Each root counts along with its children: 40 × (1 + 24) = 1,000 objects. Changing either
    /// constant changes the size that the benchmark's name promises.
    /// </summary>
    private const int Roots = 40;
    private const int ChildrenPerRoot = 24;

    private string _root = "";
    private ComponentRegistry _registry = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each run its own folder, so runs do not overwrite one another and
        // Cleanup's recursive delete removes only this run's files.
        _root = Path.Combine(Path.GetTempPath(), "fieldtrip-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "build-order.yaml"), "scenes:\n  - Big\n");
        File.WriteAllText(Path.Combine(_root, "prefabs/Buoy.prefab.yaml"),
            "root:\n  name: Buoy\n  components:\n    - BenchMarker: {label: buoy, speed: 1, offset: [0, 1, 0]}\n");
        File.WriteAllText(Path.Combine(_root, "scenes/Big.scene.yaml"), BigScene());
        // The assembly of BenchMarker is registered because the generated text refers to that
        // component by name.
        _registry = ComponentRegistry.FromAssemblies(typeof(BenchMarker).Assembly, typeof(ContentSceneSource).Assembly);
        var source = new ContentSceneSource(_root, _registry);
        _host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, _root));
        var problems = ContentValidator.Validate(_root, _registry);
        if (problems.Count > 0) throw new InvalidOperationException(string.Join('\n', problems));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Each call replaces the previous copy, as a scene change in the trip does.</summary>
    [Benchmark]
    public int LoadThousandObjects()
    {
        _host.Scenes.LoadScene("Big");
        _host.RunFrame();
        // Returns the number of roots, 40, not of all objects.
        return _host.Scenes.ActiveScene!.RootObjects.Count;
    }

    [Benchmark]
    public int ValidateFolder() => ContentValidator.Validate(_root, _registry).Count;

    /// <summary>
    /// Writes the scene as YAML, where the spaces inside the strings carry the nesting and must
    /// stay aligned. Doubled braces come out as single ones, and the invariant culture keeps number
    /// formatting independent of the machine.
    /// </summary>
    private static string BigScene()
    {
        var sb = new StringBuilder("objects:\n");
        for (var r = 0; r < Roots; r++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Reach{r}\n    position: [{r * 10}, 0, 0]\n    components:\n      - BenchMarker: {{label: reach {r}, speed: 2.5}}\n    children:\n");
            for (var c = 0; c < ChildrenPerRoot; c++)
            {
                // Children 3, 7, 11, 15, 19 and 23 are prefab copies: six per root, 240 in all.
                if (c % 4 == 3)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"      - prefab: Buoy\n        name: Buoy{c}\n        position: [0, 0, {c}]\n");
                    continue;
                }
                sb.Append(CultureInfo.InvariantCulture, $"      - name: Stop{c}\n        position: [0, 0, {c}]\n        rotation: [0, {c * 15}, 0]\n        components:\n");
                sb.Append(CultureInfo.InvariantCulture, $"          - BenchMarker:\n              label: \"Stop {c} of reach {r}\"\n              speed: {c}.5\n              offset: [1, 2, 3]\n              tags: [river, stop]\n");
                // Links each stop to the nearest earlier one, stepping over buoys: stop 5 points
                // to stop 4, but stop 4 points to stop 2 because child 3 is a buoy. Stop 0 has
                // none before it, so its computed -2 is not written.
                var previous = c % 4 == 0 ? c - 2 : c - 1;
                if (c > 0) sb.Append(CultureInfo.InvariantCulture, $"              next: Reach{r}/Stop{previous}\n");
            }
        }
        sb.Append("connections:\n");
        // One connection per root: its clicked event calls Visit on its own Stop0, with the
        // reach's name as the argument.
        for (var r = 0; r < Roots; r++)
            sb.Append(CultureInfo.InvariantCulture, $"  - {{from: Reach{r}, event: clicked, to: Reach{r}/Stop0, method: Visit, arg: reach {r}}}\n");
        return sb.ToString();
    }
}
