/*
 * Tests the tablet's compass, avatar and map pages by pressing the shipped scene's buttons and
 * then reading which objects are active. TabletTrip supplies a station with the tablet already
 * open; the helpers here turn the camera and list the visible panels. The last test builds a bare
 * host instead, to reach avatar and sprite setups with missing parts.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Tablet;

namespace FieldTrip.Tour.Tests.Tablet;

/// <summary>The tablet's pages at a station: the compass turning with the participant, the avatars, the map's dropdowns.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class TabletPagesTests
{
    private static readonly string[] Quarters = ["NEInfo", "SEInfo", "SWInfo", "NWInfo"];

    /// <summary>
    /// Lists all active quarter panels, so a match with a single name also proves that the other
    /// three are hidden. It reads each panel's own flag, whatever its parents do.
    /// </summary>
    private static string Shown(TabletTrip t) =>
        string.Join(" ", Quarters.Where(q => t.Obj($"{TabletTrip.Screen}/Compass/{q}").ActiveSelf));

    /// <summary>
    /// Turns the camera about the vertical axis and runs three frames, because the compass follows
    /// the heading only as frames pass.
    /// </summary>
    private static void Face(TabletTrip t, float heading)
    {
        t.Camera.LocalEulerAngles = new Vector3(0, heading, 0);
        t.Trip.Host.RunFrames(3);
    }

    // The dial turns against the heading; the fixed needle lies over the quarter faced, whose panel
    // alone shows. Due north falls on the north-west side of the line by the needle's offset.
    [Theory]
    [InlineData(45f, "NEInfo")]
    [InlineData(100f, "SEInfo")]
    [InlineData(135f, "SEInfo")]
    [InlineData(225f, "SWInfo")]
    [InlineData(300f, "NWInfo")]
    [InlineData(0f, "NWInfo")]
    [InlineData(20f, "NEInfo")]
    public void The_quarter_faced_shows_its_panel_alone(float heading, string panel)
    {
        using var t = new TabletTrip();
        t.PressOnScreen("CompassTab");
        Face(t, heading);
        Assert.Equal(panel, Shown(t));
        // The dial's angle is the negated heading, wrapped the way the engine reports angles;
        // without the wrap, equal directions could compare as different numbers.
        Assert.Equal(Engine.Objects.Rotations.Wrap(-heading), t.Obj($"{TabletTrip.Screen}/Compass/Dial").Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_tablet_closed_facing_one_way_and_opened_facing_another_shows_only_the_new_quarter()
    {
        using var t = new TabletTrip();
        t.PressOnScreen("CompassTab");
        Face(t, 45);
        Assert.Equal("NEInfo", Shown(t));
        t.PressOnScreen("Close");
        // The turn happens while the tablet is closed, with the north-east panel left showing.
        // Opening must hide that panel as well as show the south-west one.
        Face(t, 225);
        t.Press("Tablet/Opener/Open");
        t.Trip.Host.RunFrames(2);
        Assert.Equal("SWInfo", Shown(t));
    }

    [Fact]
    public void Three_presses_of_next_come_back_to_the_first_avatar_with_its_name()
    {
        using var t = new TabletTrip();
        t.PressOnScreen("AvatarTab");
        // Lists avatars and names together, so an avatar shown with another's name, or two at
        // once, gives a different string.
        string Now() => string.Join(" ", new[] { "Heron", "Otter", "Kayaker", "HeronName", "OtterName", "KayakerName" }
            .Where(n => t.Obj($"{TabletTrip.Screen}/Avatar/{n}").ActiveSelf));
        Assert.Equal("Heron HeronName", Now());
        t.PressOnScreen("Avatar/Next");
        Assert.Equal("Otter OtterName", Now());
        t.PressOnScreen("Avatar/Next");
        t.PressOnScreen("Avatar/Next");
        Assert.Equal("Heron HeronName", Now());
    }

    [Fact]
    public void An_avatar_grows_under_the_pointer_and_never_shrinks_past_its_start()
    {
        using var t = new TabletTrip();
        t.PressOnScreen("AvatarTab");
        var heron = t.Get<Telescoping>($"{TabletTrip.Screen}/Avatar/Heron");
        var rect = t.Get<RectTransform>($"{TabletTrip.Screen}/Avatar/Heron");
        var start = rect.SizeDelta;
        heron.ImageShrink();            // a leave without its enter
        Assert.Equal(start, rect.SizeDelta);
        heron.ImageGrow();
        // Growing adds 20 to both width and height.
        Assert.Equal(start + new Vector2(20), rect.SizeDelta);
        heron.ImageShrink();
        // The second shrink has no grow to undo and must change nothing; otherwise repeated leaves
        // would wear the picture down.
        heron.ImageShrink();
        Assert.Equal(start, rect.SizeDelta);
    }

    [Theory]
    [InlineData(3, 4)]   // an answer: the other blank ones go
    [InlineData(3, 0)]   // still blank: it stays, the other blank ones go
    public void A_dropdown_used_hides_the_other_blank_ones_and_show_all_or_reset_brings_them_back(int place, int option)
    {
        using var t = new TabletTrip();
        var dropdowns = $"{TabletTrip.Screen}/Map/Dropdowns";
        // Sets the answer without raising the change event, so the blank dropdowns are not hidden
        // before the step under test.
        t.Get<Dropdown>($"{dropdowns}/Place7").SetValueWithoutNotify(2);   // answered before
        t.Get<Dropdown>($"{dropdowns}/Place{place}").Value = option;
        // Choosing blank on a blank dropdown changes no value, so the test hands that dropdown to
        // the disabler itself.
        if (option == 0) t.Get<Tablet_Map_DropdownDisabler>(dropdowns).DisableBlankDropDowns(t.Obj($"{dropdowns}/Place{place}"));
        t.Trip.Host.RunFrames(1);
        string Visible() => string.Join(" ", Enumerable.Range(1, 9).Where(i => t.Obj($"{dropdowns}/Place{i}").ActiveSelf));
        // Two stay: the one just used, even if blank, and Place7 with its earlier answer. For
        // place 3 that is "3 7".
        Assert.Equal(string.Join(" ", new[] { place, 7 }.Order()), Visible());

        t.PressOnScreen("Map/ShowAll");
        Assert.Equal("1 2 3 4 5 6 7 8 9", Visible());
        // Hides the blank dropdowns once more, so that Reset has something to bring back.
        t.Get<Dropdown>($"{dropdowns}/Place1").Value = 1;
        t.Trip.Host.RunFrames(1);
        t.PressOnScreen("Reset");
        Assert.Equal("1 2 3 4 5 6 7 8 9", Visible());
    }

    [Fact]
    public void Avatars_with_none_or_with_too_few_companions_and_a_shrunk_sprite_go_on_with_a_warning()
    {
        // With exceptions passed on, a component that throws fails the test instead of leaving
        // only a log entry.
        using var host = new GameHost(HostOptions.ForTests()) { PropagateExceptions = true };
        var log = new List<string>();
        host.Log.MessageReceived += e => log.Add(e.Message);
        var empty = host.CreateObject("Empty").AddComponent<AvatarToggle>();
        var a = host.CreateObject("A");
        var b = host.CreateObject("B");
        var shortOne = host.CreateObject("Short").AddComponent<AvatarToggle>();
        // Two avatars but one companion: switching to B reaches an index that has no companion,
        // and the avatars must still change.
        shortOne.objectsToToggle = [a, b];
        shortOne.objectsToToggleTogether = [host.CreateObject("NameA")];
        var sprite = host.CreateObject("Sprite");
        sprite.AddComponent<SpriteRenderer>().Size = new Vector2(2, 2);
        var grow = sprite.AddComponent<Telescoping>();
        // Runs a first step so that the components have started before they are called.
        host.Step();

        empty.ToggleObjects();
        shortOne.ToggleObjects();
        Assert.True(b.ActiveSelf);
        Assert.False(a.ActiveSelf);
        shortOne.ToggleObjects();
        Assert.True(a.ActiveSelf);
        Assert.Contains(log, l => l.Contains("no avatars", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("2 avatars but 1 companions", StringComparison.Ordinal));

        // Leaving without having entered keeps the sprite at 2 by 2; entering then draws it at 3
        // by 3.
        grow.OnMouseExit();
        Assert.Equal(new Vector2(2, 2), sprite.GetComponent<SpriteRenderer>()!.DrawnSize);
        grow.OnMouseEnter();
        Assert.Equal(new Vector2(3, 3), sprite.GetComponent<SpriteRenderer>()!.DrawnSize);
    }
}
