/*
 * Drives buttons, toggles, sliders and dropdowns through a simulated pointer and checks their
 * values, events and tints. PointerRig supplies the pointer, the event system and the canvas
 * elements; Control puts a control on an image of that canvas at a given place. A test then
 * points, clicks or calls the control directly and compares what its listeners collected.
 * Positions are canvas units from the centre with y upwards, so pointer positions must match the
 * layout given to Control.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly PointerRig _rig = new();
    private readonly Canvas _canvas;

    public ControlTests() => _canvas = _rig.WorldCanvas("Canvas", z: 2, new Vector2(800, 400));

    /// <summary>
    /// The image comes first and the control is added to the same object, which gives it a graphic
    /// to tint and an area to hit.
    /// </summary>
    private T Control<T>(string name, Vector2 position, Vector2 size) where T : Selectable, new()
    {
        var image = _rig.Element<Image>(name, _canvas.GameObject, position, size);
        return image.GameObject.AddComponent<T>();
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_ignores_clicks_under_a_non_interactable_group()
    {
        var button = Control<Button>("Exit", Vector2.Zero, new Vector2(100, 50));
        // Every state has its own colour, so the tint alone tells which state the button is in.
        button.Colors = new ColorBlock(Color.White, Color.Yellow, Color.Red, Color.Green, Color.Gray);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var image = button.GetComponent<Image>()!;

        _rig.Point(PointerRig.At(0, 0), false);
        Assert.Equal(Color.Yellow, image.TintColor);
        _rig.Point(PointerRig.At(0, 0), true);
        Assert.Equal(Color.Red, image.TintColor);
        // Press and release over the same button make one click.
        _rig.Point(PointerRig.At(0, 0), false);
        Assert.Equal(1, clicks);

        _canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        // The group appeared after the button was last tinted, so the tint is worked out again
        // here.
        button.ApplyTint();
        _rig.Click(PointerRig.At(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(Color.Gray, image.TintColor);
        // The tint is kept apart from the image's own colour, which stays white.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off()
    {
        var group = _canvas.GameObject.AddComponent<ToggleGroup>();
        var english = Control<Toggle>("English", new Vector2(-100, 0), new Vector2(50, 50));
        var spanish = Control<Toggle>("Spanish", new Vector2(100, 0), new Vector2(50, 50));
        english.Group = group;
        spanish.Group = group;
        var changes = new List<string>();
        english.OnValueChanged.AddListener(v => changes.Add($"English={v}"));
        spanish.OnValueChanged.AddListener(v => changes.Add($"Spanish={v}"));

        _rig.Click(PointerRig.At(-100, 0));
        _rig.Click(PointerRig.At(100, 0));
        _rig.Click(PointerRig.At(100, 0)); // the last one on stays on

        Assert.False(english.IsOn);
        Assert.True(spanish.IsOn);
        // The group switches the old one off before the new one reports.
        Assert.Equal(new[] { "English=True", "English=False", "Spanish=True" }, changes);
    }

    /// <summary>
    /// Above and below the range, then rounding to whole numbers in both directions.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(1f, 5f, true, 2.6f, 3f)]
    [InlineData(1f, 5f, true, 2.4f, 2f)]
    public void A_slider_clamps_and_rounds_its_value(float min, float max, bool whole, float set, float expected)
    {
        var slider = Control<Slider>("Volume", Vector2.Zero, new Vector2(200, 20));
        // The range is set before the value, because the value is clamped to the range in force.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value_and_moves_the_fill()
    {
        // 200 wide around the centre, so x runs from -100 to 100 and the value is (x + 100) / 200:
        // 50 gives 0.75, -50 gives 0.25.
        var slider = Control<Slider>("Progress", Vector2.Zero, new Vector2(200, 20));
        var fill = _rig.Element<Image>("Fill", slider.GameObject, Vector2.Zero, Vector2.Zero).RectTransform;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        _rig.Point(PointerRig.At(50, 0), true);    // three quarters along
        _rig.Point(PointerRig.At(-50, 0), true);   // a quarter along, dragged
        _rig.Point(PointerRig.At(-50, 0), false);

        // Two entries for three pointer events: the release reports nothing.
        Assert.Equal(new[] { 0.75f, 0.25f }, values);
        // The fill is stretched through its right anchor, which follows the value.
        Assert.Equal(0.25f, fill.AnchorMax.X);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_chosen_option_becomes_its_value_and_caption()
    {
        var dropdown = Control<Dropdown>("Station", Vector2.Zero, new Vector2(200, 40));
        dropdown.CaptionText = _rig.Element<Text>("Label", dropdown.GameObject, Vector2.Zero, new Vector2(180, 30));
        dropdown.AddOptions(["Upper dam", "Stoneford", "Ridgecut"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);

        _rig.Click(PointerRig.At(0, 0));
        Assert.True(dropdown.IsExpanded);
        dropdown.Choose(2);
        // The last index is 2, so 9 leaves the choice as it is, and the listener is not called a
        // second time.
        dropdown.Value = 9;

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Ridgecut", dropdown.CaptionText.Value);
    }

    [Fact]
    public void A_dropdowns_open_list_lies_over_later_controls_and_a_click_on_an_option_chooses_it()
    {
        var dropdown = Control<Dropdown>("Station", new Vector2(0, 100), new Vector2(200, 40));
        dropdown.AddOptions(["", "Upper dam", "Stoneford", "Ridgecut"]);
        var below = Control<Button>("Below", new Vector2(0, 20), new Vector2(200, 40)); // a later sibling, where option 1 opens
        var belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);

        _rig.Click(PointerRig.At(0, 100));
        // One button for each option, the empty one included.
        Assert.Equal(4, dropdown.List!.GetComponentsInChildren<Button>().Length);
        // "Below" covers y from 0 to 40, so this point hits both it and option 1; the open list
        // must win and keep the click from the button.
        _rig.Click(PointerRig.At(0, 20));    // the second option: 100 - 20 - 40 - 20

        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, belowClicks);

        _rig.Click(PointerRig.At(0, 100));
        // Inside the 800 by 400 canvas but outside the dropdown, its list and the button.
        _rig.Click(PointerRig.At(300, -150)); // anywhere else closes it unchanged
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void A_button_pressed_from_code_is_selected_before_its_click_runs()
    {
        var button = Control<Button>("Answer", Vector2.Zero, new Vector2(100, 50));
        GameObject? selectedDuringClick = null;
        // Reads the selection inside the listener, since a check after Press could not show which
        // came first.
        button.OnClick.AddListener(() => selectedDuringClick = _rig.Events.CurrentSelectedGameObject);

        button.Press();

        Assert.Same(button.GameObject, selectedDuringClick);
    }

    public void Dispose() => _rig.Dispose();
}
