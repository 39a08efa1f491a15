/*
 * Drives keyboard focus through whole frames of a host. Panel builds five buttons on a world
 * canvas, Tap sends a key and steps the host, and Focused names the object that holds focus
 * afterwards. On these the tests check the walking order, arrow moves, presses, which controls are
 * passed over, and how targets outside the panel join the walk. Each test owns the rig it gets and
 * disposes it.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Events;

/// <summary>Keyboard focus over a panel laid out like a narration box: two rows of buttons.</summary>
public sealed class FocusNavigatorTests
{
    //   English  Spanish          (top row)
    //   Back     Next     Onward  (bottom row)
    private static (PointerRig Rig, Dictionary<string, Button> Buttons, List<string> Pressed) Panel()
    {
        var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", z: 2, new Vector2(600, 300));
        var pressed = new List<string>();
        var buttons = new Dictionary<string, Button>();
        // The buttons are created out of reading order, and Spanish stands 2 units higher than
        // English. Sorting by height alone would put Spanish first, so the walk has to treat
        // near-equal heights as one row and go left to right within it.
        foreach (var (name, x, y) in new[] { ("Next", 0f, -80f), ("Onward", 200f, -80f), ("English", -200f, 80f), ("Back", -200f, -80f), ("Spanish", 0f, 82f) })
        {
            var button = rig.Element<Image>(name, canvas.GameObject, new Vector2(x, y), new Vector2(150, 60)).GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => pressed.Add(name));
            buttons[name] = button;
        }
        return (rig, buttons, pressed);
    }

    private static void Tap(PointerRig rig, Key key, bool shift = false)
    {
        var input = InputModel.For(rig.Host);
        if (shift) input.SetKey(Key.Shift, true);
        // Down and up are both set before the step, so a tap shorter than a frame must still count
        // and no key stays held for the next tap. Shift is released only after the step, because
        // the frame has to see it together with the key.
        input.SetKey(key, true);
        input.SetKey(key, false);
        rig.Host.Step();
        if (shift) input.SetKey(Key.Shift, false);
    }

    private static string? Focused(PointerRig rig) => rig.Events.Focus.Current?.GameObject.Name;

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var (rig, _, _) = Panel();
        // The rig arrives inside a tuple, so this second name is what gets it disposed when the
        // test ends.
        using var _rig = rig;
        Assert.Null(Focused(rig));
        var seen = new List<string?>();
        // Six taps over five controls: the last one shows the wrap back to English.
        for (var i = 0; i < 6; i++) { Tap(rig, Key.Tab); seen.Add(Focused(rig)); }
        Assert.Equal(["English", "Spanish", "Back", "Next", "Onward", "English"], seen);
        Tap(rig, Key.Tab, shift: true);
        Assert.Equal("Onward", Focused(rig));
    }

    [Fact]
    public void While_a_dropdowns_list_is_open_tab_stays_in_it_also_where_it_covers_other_controls()
    {
        var (rig, buttons, _) = Panel();
        using var _rig = rig;
        // At the foot of the panel, so its list stands on it, over Next and Spanish.
        var dropdown = rig.Element<Image>("Choice", buttons["Next"].Transform.Parent!.GameObject, new Vector2(0, -125), new Vector2(150, 50)).GameObject.AddComponent<Dropdown>();
        (dropdown.OptionTexts, dropdown.ItemHeight) = (["none", "one", "two"], 50);
        rig.Events.Focus.SetCurrent(dropdown);
        Tap(rig, Key.Enter);
        Assert.True(dropdown.IsExpanded);
        var seen = new List<string?>();
        for (var i = 0; i < 5; i++) { Tap(rig, Key.Tab); seen.Add(Focused(rig)); }
        // The open list has four stops, its three options and then the dropdown itself, so the
        // fifth Tab is at Option 0 again.
        Assert.Equal(["Option 0", "Option 1", "Option 2", "Choice", "Option 0"], seen);
        Tap(rig, Key.Tab);
        Tap(rig, Key.Tab);
        // Two Tabs from Option 0 have reached Option 2, and Space chooses it: Value becomes its
        // index and the list closes.
        Tap(rig, Key.Space);
        Assert.Equal(2, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
        Tap(rig, Key.Tab);
        Assert.Equal("English", Focused(rig)); // the panel's own order again
    }

    /// <summary>
    /// The last two cases have no control further that way, so focus stays where it is; arrows do
    /// not wrap as Tab does.
    /// </summary>
    [Theory]
    [InlineData("Next", Key.Left, "Back")]
    [InlineData("Next", Key.Right, "Onward")]
    [InlineData("Next", Key.Up, "Spanish")]
    [InlineData("Back", Key.Up, "English")]
    [InlineData("Onward", Key.Right, "Onward")]
    [InlineData("English", Key.Up, "English")]
    public void An_arrow_moves_to_the_nearest_control_that_way_or_stays(string from, Key arrow, string expected)
    {
        var (rig, buttons, _) = Panel();
        using var _rig = rig;
        rig.Events.Focus.SetCurrent(buttons[from]);
        Tap(rig, arrow);
        Assert.Equal(expected, Focused(rig));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_focused_control_once(Key key)
    {
        var (rig, _, pressed) = Panel();
        using var _rig = rig;
        // Focus starts empty, so the first Tab lands on English and the second on Spanish. The
        // list must then hold exactly one entry, which would fail if both the key's down and its
        // up pressed the button.
        Tap(rig, Key.Tab);
        Tap(rig, Key.Tab);
        Tap(rig, key);
        Assert.Equal(["Spanish"], pressed);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("faded out")]
    [InlineData("no raycasts")]
    public void A_control_that_cannot_be_seen_or_clicked_is_skipped_and_loses_focus(string how)
    {
        var (rig, buttons, _) = Panel();
        using var _rig = rig;
        // Focus is given before the control changes, so the test covers losing it as well as being
        // passed over.
        rig.Events.Focus.SetCurrent(buttons["Spanish"]);
        var spanish = buttons["Spanish"];
        switch (how)
        {
            case "inactive": spanish.GameObject.SetActive(false); break;
            case "not interactable": spanish.Interactable = false; break;
            case "faded out": spanish.GameObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "no raycasts": spanish.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        // No key is sent: a plain frame is enough to drop the focus, and it becomes null instead
        // of moving to a neighbour.
        rig.Host.Step();
        Assert.Null(Focused(rig));
        Assert.DoesNotContain(rig.Events.Focus.Targets(), t => t.GameObject.Name == "Spanish");
    }

    [Fact]
    public void Under_a_full_screen_movie_no_world_control_takes_focus_a_key_press_or_a_click()
    {
        var (rig, buttons, pressed) = Panel();
        using var _rig = rig;
        var movie = rig.Host.CreateObject("TransitionVideo").AddComponent<VideoPlayer>();
        movie.Url = "Path2.mp4";
        rig.Events.Focus.SetCurrent(buttons["Back"]);
        movie.Play();
        // One frame runs with the movie playing before any key is sent, and Back held the focus
        // until then, so Enter would press it if the movie did not take focus away.
        rig.Host.Step();

        Tap(rig, Key.Enter);
        Tap(rig, Key.Tab);
        rig.Click(PointerRig.At(-200, -80));

        Assert.Null(Focused(rig));
        Assert.Empty(pressed);
        movie.Stop();
        // The same click at Back's centre works once the movie has stopped, so the empty list
        // above was the movie's doing and not a missed aim.
        rig.Click(PointerRig.At(-200, -80));
        Assert.Equal(["Back"], pressed);
    }

    [Fact]
    public void A_target_added_by_a_component_takes_its_turn_and_is_pressed_by_enter()
    {
        var (rig, _, _) = Panel();
        using var _rig = rig;
        var spot = new Spot(rig.Host.CreateObject("Hotspot"));
        spot.GameObject.Transform.LocalPosition = new Vector3(0, 2, 2); // above the panel
        rig.Events.Focus.Add(spot);
        // With no focus yet, Shift and Tab start from the end of the order, where the hotspot is.
        Tap(rig, Key.Tab, shift: true); // the 3D scene's targets come after the panel's controls
        Tap(rig, Key.Enter);
        Assert.Equal("Hotspot", Focused(rig));
        Assert.Equal(1, spot.Presses);
    }

    [Fact]
    public void Targets_in_the_scene_follow_the_panels_controls_round_the_eye_and_keep_their_order_as_the_view_turns()
    {
        var (rig, _, _) = Panel();
        using var _rig = rig;
        // Added as West, East, South but expected as East, South, West: the order follows the
        // heading, not the order of adding.
        foreach (var (name, heading) in new[] { ("West", 270f), ("East", 90f), ("South", 180f) })
        {
            var spot = new Spot(rig.Host.CreateObject(name));
            var h = heading * MathF.PI / 180f;
            // Heading 0 points along +z, towards the panel, and 90 along +x, so East stands at
            // about (8, 0, 0).
            spot.GameObject.Transform.LocalPosition = new Vector3(MathF.Sin(h), 0, MathF.Cos(h)) * 8f;
            rig.Events.Focus.Add(spot);
        }
        var seen = new List<string?>();
        for (var i = 0; i < 9; i++)
        {
            Tap(rig, Key.Tab);
            seen.Add(Focused(rig));
            // Focus on a spot turns the view to it, as the photospheres do.
            if (rig.Events.Focus.Current is Spot s) rig.Camera.Transform.LookAt(s.GameObject.Transform.Position);
        }
        Assert.Equal(["English", "Spanish", "Back", "Next", "Onward", "East", "South", "West"], seen.Take(8));
        // The eighth stop has turned the camera to the West spot, so the test asks only that the
        // ninth is back on the panel, not which of its buttons comes first.
        Assert.Contains(seen[8], new[] { "English", "Spanish", "Back", "Next", "Onward" }); // round again to the panel
    }

    /// <summary>
    /// A target that is not a UI control: FocusRect is null, so only its object's position can
    /// place it in the order. It can take focus while its object is active, and Submit just counts
    /// presses.
    /// </summary>
    private sealed class Spot(Engine.Objects.GameObject obj) : IFocusTarget
    {
        public int Presses;
        public Engine.Objects.GameObject GameObject { get; } = obj;
        public bool CanFocus => GameObject.ActiveInHierarchy;
        public RectTransform? FocusRect => null;
        public void Submit() => Presses++;
    }
}
