/*
 * Checks what a content check is given to look at: fields and connections with their references
 * already resolved. Seen runs the validator over a small scene with a Capture as its extra check
 * and returns the context that check received. The tests then compare fields by object and
 * component, and connections by the file and line that declare them.
 */
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests;

public class CheckContextTests
{
    /// <summary>
    /// Reports nothing itself; it only keeps the context so that a test can read it after
    /// validation is over.
    /// </summary>
    private sealed class Capture : IContentCheck
    {
        public ContentCheckContext? Seen { get; private set; }

        public void Check(ContentCheckContext context, DiagnosticBag diagnostics) => Seen = context;
    }

    /// <summary>
    /// The result is null, despite the exclamation mark, if the validator never ran the capture.
    /// </summary>
    private static ContentCheckContext Seen(string sceneYaml, params (string Path, string Text)[] more)
    {
        var capture = new Capture();
        ContentValidator.Validate(TestContent.OneScene(sceneYaml, more), TestContent.Registry, [capture]);
        return capture.Seen!;
    }

    private const string Scene = """
        objects:
          - name: Dock
          - name: Canvas
            components:
              - Probe: {target: Dock, partner: ~, stops: [Dock, ~]}
              - Timetable: {stops: [{place: Dock, minutes: 5}, {minutes: 2}, {place: ~}]}
              - Recorder
          - prefab: Raft
        connections:
          - {from: Raft, event: onClick, to: Canvas, method: Ping}
          - {from: Raft, event: onClick, to: Dock:GameObject, method: SetActive, arg: false}
        """;

    private const string Raft = """
        root:
          name: Raft
          components:
            - Button3D
            - Recorder
            - Probe: {target: .}
        connections:
          - {from: ., event: onClick, to: ., method: Ping}
        """;

    [Fact]
    public void References_show_as_written_and_as_the_object_they_reach()
    {
        // ToDictionary throws on a repeated key, so this also demands that a field shows up once
        // per component.
        var fields = Seen(Scene + "\n", ("prefabs/Raft.prefab.yaml", Raft + "\n")).Fields
            .ToDictionary(f => $"{f.ObjectPath}:{f.Component.Name}.{f.Field.Name}", f => f.Value);

        Assert.Equal(new PlacedReference("Dock", "Dock"), fields["Canvas:Probe.target"]);
        // The dot is kept as written, while the target is the placed instance's path.
        Assert.Equal(new PlacedReference(".", "Raft"), fields["Raft:Probe.target"]);
        Assert.Null(fields["Canvas:Probe.partner"]);
        Assert.Equal(["Dock", null], ((PlacedReferences)fields["Canvas:Probe.stops"]!).Paths);
        var stops = ((PlacedRecords)fields["Canvas:Timetable.stops"]!).Items;
        Assert.Equal(new PlacedReference("Dock", "Dock"), stops[0]["place"]);
        Assert.Equal(5f, stops[0]["minutes"]);
        // A key left out and a key written as ~ stay distinguishable: the second stop has no place
        // entry, the third has one holding null.
        Assert.False(stops[1].ContainsKey("place"));
        Assert.True(stops[2].ContainsKey("place") && stops[2]["place"] is null);
    }

    [Fact]
    public void Connections_of_the_scene_and_its_prefabs_show_resolved_where_they_are_written()
    {
        // A connection to the GameObject itself has no target component, which is printed as
        // (object).
        var connections = Seen(Scene + "\n", ("prefabs/Raft.prefab.yaml", Raft + "\n")).Connections
            .Select(c => $"{c.File}:{c.Line} {c.Scene} {c.SourcePath}.{c.Source.Name}.{c.Event} -> {c.TargetPath}.{c.Target?.Name ?? "(object)"}.{c.Method}")
            .Order(StringComparer.Ordinal).ToList();

        Assert.Equal([
            "prefabs/Raft.prefab.yaml:8 Test Raft.Button3D.onClick -> Raft.Recorder.Ping",
            "scenes/Test.scene.yaml:10 Test Raft.Button3D.onClick -> Canvas.Recorder.Ping",
            "scenes/Test.scene.yaml:11 Test Raft.Button3D.onClick -> Dock.(object).SetActive",
        ], connections);
    }
}
