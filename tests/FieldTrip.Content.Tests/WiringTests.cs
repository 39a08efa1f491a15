/*
 * Checks the connections section of a scene file, which ties a component's event to an operation
 * on another object. Scene wraps one connection in a small fixed scene of a button, Play, and a
 * target, Canvas. Good connections are loaded in a host, the event is fired, and the effect is
 * read from the log or from the object's state. Bad ones go through both the validator and a real
 * load, which must name the same position.
 */
using FieldTrip.Content.Tests.Components;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests;

public class WiringTests
{
    // The connection is line 10; Play fires onClick, onValueChanged(0.75), onText("typed") and OnSubmit("sent").
    private static string Scene(string connection) => $$"""
        objects:
          - name: Play
            components:
              - Button3D
          - name: Canvas
            components:
              - Probe
              - Recorder
        connections:
          - {{connection}}
        """ + "\n";

    /// <summary>
    /// Without a component after the colon, the operation is looked up on Canvas's components;
    /// Canvas:Recorder names one. A fixed arg replaces what the event carries: onValueChanged sends
    /// 0.75, yet arg: 0.5 gives SetVolume(0.50), while argFrom: value passes the 0.75 on.
    /// </summary>
    [Theory]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Ping}", "Ping()")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Flag, arg: true}", "Flag(True)")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Count, arg: 3}", "Count(3)")]
    [InlineData("{from: Play, event: onClick, to: Canvas:Recorder, method: Say, arg: 'río, \"norte\"'}", "Say(río, \"norte\")")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Choose, arg: Excited}", "Choose(Excited)")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Focus, arg: Play}", "Focus(Test/Play)")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Pick, arg: Canvas}", "Pick(Test/Canvas)")]
    [InlineData("{from: Play, event: onValueChanged, to: Canvas, method: SetVolume, argFrom: value}", "SetVolume(0.75)")]
    [InlineData("{from: Play, event: onValueChanged, to: Canvas, method: SetVolume, arg: 0.5}", "SetVolume(0.50)")]
    [InlineData("{from: Play, event: onValueChanged, to: Canvas, method: Ping}", "Ping()")]
    [InlineData("{from: Play:Button3D, event: onText, to: Canvas, method: Say, argFrom: value}", "Say(typed)")]
    [InlineData("{from: Play, event: OnSubmit, to: Canvas, method: Say, argFrom: value}", "Say(sent)")]
    [InlineData("{from: Play, event: OnSubmit, to: Canvas, method: Later}", "Later()")]
    public void A_wired_event_calls_the_named_operation(string connection, string call)
    {
        var log = new List<string>();
        using var host = TestContent.Loaded(TestContent.OneScene(Scene(connection)), "Test", log);

        // Fire raises all four events, so a connection tied to the wrong one would show up as a
        // different call or value.
        host.Find("Play")!.GetComponent<Button3D>()!.Fire();
        host.Step();

        // Comparing with a list of one also rules out a second call. Warnings and errors enter the
        // log with their type in front, so the filter on the path leaves them out.
        Assert.Equal([$"Test/Canvas: {call}"], log.Where(l => l.StartsWith("Test/Canvas:")));
    }

    /// <summary>
    /// GameObject after the colon addresses the object itself instead of one of its components.
    /// </summary>
    [Theory]
    [InlineData("{from: Play, event: onClick, to: Canvas:GameObject, method: SetActive, arg: false}", false)]
    [InlineData("{from: Play, event: onClick, to: Canvas:GameObject, method: SetActive, arg: true}", true)]
    public void An_event_can_show_or_hide_an_object_without_a_component_of_its_own(string connection, bool active)
    {
        using var host = TestContent.Loaded(TestContent.OneScene(Scene(connection)), "Test");
        var canvas = host.Find("Canvas")!;
        // Starts from the opposite state, so the assertion cannot pass unless the event did
        // something. For true this also shows that an inactive object can be switched on.
        canvas.SetActive(!active);

        // Invoked directly and checked with no Step between, so the change has to happen at once.
        host.Find("Play")!.GetComponent<Button3D>()!.onClick.Invoke();

        Assert.Equal(active, canvas.ActiveSelf);
    }

    /// <summary>
    /// The connection text starts at column 5, after two spaces, a dash and a space, so a column is
    /// the offset in the string plus 5: Plya is at offset 7 and is reported at 12. The position is
    /// that of the faulty value, or of the key when the key is unknown. When an argument is missing
    /// there is nothing to point at, so the method name is used. Names are case-sensitive, as ping
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Pong}", 54, "no operation 'Pong' on 'Canvas' (Probe, Recorder)")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: ping}", 54, "no operation 'ping'")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Count, arg: abc}", 66, "wrong argument type for Recorder.Count(int): 'abc' is not a valid int")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Ping, arg: 1}", 65, "wrong argument type: Recorder.Ping() takes no argument")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Focus, arg: Nowhere}", 66, "no object 'Nowhere'")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: SetVolume}", 54, "Recorder.SetVolume(float) takes an argument: give arg: or argFrom: value")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: SetVolume, argFrom: value}", 74, "event 'onClick' carries no value")]
    [InlineData("{from: Play, event: onText, to: Canvas, method: SetVolume, argFrom: value}", 73, "Recorder.SetVolume(float) cannot take the string that 'onText' carries")]
    [InlineData("{from: Play, event: onClik, to: Canvas, method: Ping}", 25, "no event 'onClik' on 'Play'")]
    [InlineData("{from: Canvas, event: title, to: Canvas, method: Ping}", 27, "'title' of Probe is not an event")]
    [InlineData("{from: Plya, event: onClick, to: Canvas, method: Ping}", 12, "no object 'Plya' in this scene")]
    [InlineData("{from: Play, event: onClick, to: Canvas:Button3D, method: Ping}", 38, "'Canvas' has no Button3D component")]
    [InlineData("{from: Play, event: onClick, to: Canvas, method: Ping, delay: 1}", 60, "unknown key 'delay'")]
    [InlineData("{from: Play, event: onClick, to: Canvas:GameObject, method: Hide}", 65, "no operation 'Hide' on an object (objects offer SetActive)")]
    public void A_bad_connection_is_named_when_the_scene_loads(string connection, int column, string message)
    {
        var root = TestContent.OneScene(Scene(connection));
        var diagnostics = ContentValidator.Validate(root, TestContent.Registry);

        // One mistake must give one diagnostic, with no further errors following from it.
        var d = Assert.Single(diagnostics);
        Assert.Equal(("scenes/Test.scene.yaml", 10, column), (d.File, d.Line, d.Column));
        Assert.Contains(message, d.Message);
        var log = new List<string>();
        // Host is used instead of Loaded so that the test can keep the load request and ask it
        // about the refusal.
        using var host = TestContent.Host(root, log);
        Assert.True(host.Scenes.LoadSceneAsync("Test") is var request);
        // The request is handled during the frame, so Refused is read only after this step.
        host.Step();
        Assert.True(request.Refused);
        // The load must log the same file, line and column as the validator, so both ways of
        // finding the mistake lead to the same place.
        Assert.Contains(log, l => l.Contains($"scenes/Test.scene.yaml:10:{column}: "));
    }
}
