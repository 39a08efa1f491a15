/*
 * Checks the script language that drives the window without a person. DesktopScript.Parse turns
 * text into commands or throws a FormatException, and repeated calls to Step, each with a later
 * time in seconds and the current scene's name, return what that frame should do. Clicks and
 * presses are spread over several frames, so the number and order of Step calls matter as much as
 * the times passed. A failed expectation is not thrown: it ends the script through Quit and leaves
 * its reason in Failure.
 */
using System.Numerics;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Window;

public class DesktopScriptTests
{
    [Theory]
    [InlineData("jump 3", "line 1: unknown command \"jump\"")]
    [InlineData("# fine\nwait", "line 2: \"wait\" takes 1 argument(s)")]
    [InlineData("click here there", "line 1: \"click\" takes numbers")]
    [InlineData("wait 1e309", "line 1: \"wait\" takes numbers")]
    [InlineData("expect-text \"Start", "line 1: a quote is not closed")]
    [InlineData("expect-text Look around", "line 1: \"expect-text\" takes 1 argument(s)")]
    [InlineData("expect-text \"\"", "line 1: \"expect-text\" takes the words to look for")]
    [InlineData("dump", "line 1: \"dump\" takes 1 argument(s)")]
    public void A_bad_line_is_reported_with_its_number(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => DesktopScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_waits_clicks_for_one_frame_shoots_and_ends()
    {
        var script = DesktopScript.Parse("wait 1\nclick 10 20  # a button\nscreenshot out.png\n");

        // The wait counts from the first frame that reaches it, at 0.0: 0.5 is still inside it,
        // and 1.0 ends it and moves on to the click in the same frame.
        Assert.False(script.Step(0.0, "demo").Pointer.LeftDown);
        Assert.False(script.Step(0.5, "demo").Pointer.LeftDown);
        var arrive = script.Step(1.0, "demo").Pointer;
        var click = script.Step(1.05, "demo").Pointer;
        var release = script.Step(1.1, "demo").Pointer;
        var shot = script.Step(1.2, "demo");
        var last = script.Step(1.3, "demo");

        // The pointer is over the target for a frame before it presses, as a person's is.
        Assert.True(arrive is { LeftDown: false, Position: { X: 10, Y: 20 } });
        Assert.True(click is { LeftDown: true, LeftPressed: true });
        Assert.Equal(new Vector2(10, 20), click.Position);
        Assert.False(release.LeftDown);
        Assert.Equal("out.png", shot.Screenshot);
        // The frame that asks for the picture does not also quit; the end comes with the next
        // Step.
        Assert.False(shot.Quit);
        Assert.True(last.Quit);
        Assert.Null(script.Failure);
    }

    [Fact]
    public void A_press_holds_the_button_down_through_the_frames_until_its_release()
    {
        var script = DesktopScript.Parse("press 5 6\nwait 1\nrelease\n");
        var arrive = script.Step(0.0, "demo").Pointer;
        var down = script.Step(0.05, "demo").Pointer;
        var held = script.Step(0.5, "demo").Pointer;
        var up = script.Step(1.6, "demo").Pointer;      // the wait began in the held frame at 0.5
        var after = script.Step(1.7, "demo").Pointer;

        Assert.False(arrive.LeftDown);
        Assert.True(down is { LeftDown: true, LeftPressed: true, Position: { X: 5, Y: 6 } });
        Assert.True(held is { LeftDown: true, LeftPressed: false });
        Assert.False(up.LeftDown);
        Assert.False(after.LeftDown);
    }

    [Fact]
    public void A_wrong_scene_fails_the_script_and_ends_it()
    {
        // The wait after the assertion would keep the script running, so Quit in the first frame
        // can only come from the failure.
        var script = DesktopScript.Parse("assert-scene river\nwait 5");
        var frame = script.Step(0, "demo");
        Assert.True(frame.Quit);
        Assert.Contains("\"demo\", not \"river\"", script.Failure);
    }

    [Theory]
    [InlineData("expect-text \"Look around\"  # the narration's button", "Look around", true)]
    [InlineData("expect-text \"Step #2\"", "Step #2", true)]
    [InlineData("expect-text \"say \\\"hi\\\"\"", "say \"hi\"", true)]
    [InlineData("expect-text Start", "Start", true)]
    [InlineData("expect-text \"Quit\"", "Start", false)]
    public void Expect_text_reads_its_words_whole_and_fails_the_script_when_none_is_visible(string line, string visible, bool passes)
    {
        var script = DesktopScript.Parse(line + "\nwait 5");
        // The words stand inside angle brackets, so a pass means they were found within a longer
        // text. In the "Step #2" case the # is inside quotes and must not begin a comment.
        var shown = new SceneDump("GameMenu", ["GameMenu"], [new VisibleText($"<{visible}>", "GameMenu/Menu", "GameMenu/Menu/Label", "GameMenu", false, 1, 2, 3, 4)]);

        var frame = script.Step(0, "GameMenu", () => shown);

        Assert.Equal(!passes, frame.Quit);
        if (passes) Assert.Null(script.Failure);
        else Assert.Contains("script line 1: no visible text contains \"Quit\" in GameMenu (visible: <Start>)", script.Failure);
    }
}
