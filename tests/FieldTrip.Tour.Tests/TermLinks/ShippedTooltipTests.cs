/*
 * Points rays at the hotspots of the UPPERDAM scene and checks when the tooltip opens, what it
 * says and when it hides. Point feeds the event system a ray before every host step until the
 * given game time has passed, which lets a test hold a pointer for less or more than the opening
 * delay. The texts are read from TooltipSystem's static fields and compared with
 * DialogueSheet.csv. Tests with two pointers call Point in turn, so time passes for both while
 * only one is moved.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>A participant points at the shipped photospheres' hotspots: each shows its own tooltip, a moment later, and hides again.</summary>
[Collection(SharedStateCollection.Name)]
public class ShippedTooltipTests
{
    /// <summary>
    /// Rows are keyed by the quoted key; index 1 is the Spanish text.
    /// </summary>
    private static readonly Dictionary<string, string[]> Sheet =
        NarrationSheet.Read(File.ReadAllText(Path.Combine(ShippedStation.ContentRoot(), "resources", "DialogueSheet.csv"))).Table;

    private static GameObject Hotspot(ShippedStation station, string name) => station.Host.Find(name)!;

    /// <summary>
    /// Includes inactive objects, because the tooltip is inactive while hidden and must still be
    /// found.
    /// </summary>
    private static GameObject TooltipObject(ShippedStation station) => station.Host.FindObjectOfType<Tooltip>(includeInactive: true)!.GameObject;

    private static bool Shown(ShippedStation station) => TooltipObject(station).ActiveInHierarchy;

    private static string Body(ShippedStation station) => station.Shown(TooltipSystem.tooltipContent?.GameObject);

    private static string Header(ShippedStation station) => station.Shown(TooltipSystem.tooltipHeader?.GameObject);

    /// <summary>Points a hand's ray at <paramref name="target"/> (null: at the empty sky straight up) for a moment.</summary>
    private static void Point(ShippedStation station, GameObject? target, double seconds, int pointer = 0)
    {
        // The ray starts at the origin, so the target's position serves as the direction towards
        // it.
        var direction = target is null ? Vector3.UnitY : target.Transform.Position;
        var events = EventSystem.For(station.Host);
        var until = station.Host.Time.GameTime + seconds;
        // Runs at least one step, even for zero seconds. The ray is sent again before each step,
        // so the pointer stays on its target.
        do
        {
            events.Process(pointer, new Ray(Vector3.Zero, direction), held: false);
            station.Host.Step();
        } while (station.Host.Time.GameTime < until);
    }

    [Fact]
    public void Each_hotspot_of_upper_dam_shows_its_own_header_and_body_after_the_delay_and_hides_on_leaving()
    {
        using var station = new ShippedStation("UPPERDAM");
        var bodies = new HashSet<string>();
        foreach (var (name, key) in HotspotBodies.Table.Where(r => r.ObjectName.StartsWith("UpperdamHighlight (", StringComparison.Ordinal)).Take(3))
        {
            var hotspot = Hotspot(station, name);
            // Brackets the delay: still closed after about 0.2 s, open after a further 0.15 s,
            // about 0.35 s in all.
            Point(station, hotspot, 0.2);
            Assert.False(Shown(station), $"{name} opened before the delay");
            Point(station, hotspot, 0.15);
            Assert.True(Shown(station), $"{name} did not open");
            Assert.Equal(Sheet[$"\"{key}\""][0], Body(station));
            Assert.Equal(Sheet[$"\"{key}_title\""][0], Header(station));
            bodies.Add(Body(station));
            Point(station, null, 0.1);
            Assert.False(Shown(station), $"{name} stayed open");
        }
        // Three different bodies prove that no hotspot repeats another's text.
        Assert.Equal(3, bodies.Count);
    }

    [Fact]
    public void Passing_over_a_hotspot_quicker_than_the_delay_shows_nothing()
    {
        using var station = new ShippedStation("UPPERDAM");
        Point(station, Hotspot(station, "UpperdamHighlight (1)"), 0.2);
        // Half a second is longer than the delay, so an opening that leaving had not cancelled
        // would show by now.
        Point(station, null, 0.5);
        Assert.False(Shown(station));
    }

    [Fact]
    public void With_two_pointers_the_hotspot_entered_last_opens_even_when_the_other_pointer_leaves_its_hotspot()
    {
        using var station = new ShippedStation("UPPERDAM");
        var a = Hotspot(station, "UpperdamHighlight (1)");
        var b = Hotspot(station, "UpperdamHighlight (2)");
        // Pointer 0 enters a at 0 s, pointer 1 enters b at about 0.1 s, and pointer 0 leaves a at
        // about 0.15 s. That leave must not cancel the opening b has pending.
        Point(station, a, 0.1, pointer: 0);
        Point(station, b, 0.05, pointer: 1);
        Point(station, null, 0.05, pointer: 0);
        Point(station, b, 0.3, pointer: 1);
        Assert.True(Shown(station));
        Assert.Equal(Sheet["\"hpc_1b_1\""][0], Body(station));
    }

    [Fact]
    public void A_hotspot_gone_before_the_delay_ends_shows_nothing()
    {
        using var station = new ShippedStation("UPPERDAM");
        var hotspot = Hotspot(station, "UpperdamHighlight (1)");
        Point(station, hotspot, 0.1);
        // No ray is sent after this, so no pointer leaves the hotspot; the opening itself has to
        // notice that it is gone.
        hotspot.SetActive(false);
        station.Host.RunFor(0.4);
        Assert.False(Shown(station));
    }

    [Fact]
    public void After_a_mouse_release_closed_it_the_next_hotspot_still_shows_its_tooltip()
    {
        using var station = new ShippedStation("UPPERDAM");
        Point(station, Hotspot(station, "UpperdamHighlight (1)"), 0.4);
        var input = InputModel.For(station.Host);
        // The release closes the tooltip while the ray is still on the hotspot; the ray then moves
        // to the sky before entering the next one.
        input.SetMouseButton(MouseButton.Left, true);
        station.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        station.Host.Step();
        Assert.False(TooltipSystem.current!.tp!.ActiveInHierarchy);
        Point(station, null, 0.1);
        Point(station, Hotspot(station, "UpperdamHighlight (2)"), 0.4);
        Assert.True(TooltipSystem.current.tp.ActiveInHierarchy);
        Assert.Equal(Sheet["\"hpc_1b_1\""][0], Body(station));
    }

    [Fact]
    public void In_Spanish_a_tooltip_and_the_next_narration_line_stay_Spanish()
    {
        using var station = new ShippedStation("UPPERDAM");
        station.Press("Tour/Narration/Spanish");
        Point(station, Hotspot(station, "UpperdamHighlight (1)"), 0.4);
        Assert.Equal(Sheet["\"hpc_1a\""][1], Body(station));
        Assert.Equal(Sheet["\"hpc_1a_title\""][1], Header(station));
        station.Narration.NextButtonClicked();
        station.Host.Step();
        // Markup is stripped from both sides, so only the words are compared.
        Assert.Equal(Plain(Sheet["\"UPPERDAM_2\""][1]), Plain(station.Body.Value));
        // The tooltip is still open here, and advancing the narration must not change its
        // language.
        Assert.Equal(Sheet["\"hpc_1a\""][1], Body(station));
    }

    /// <summary>
    /// Drops everything between angle brackets: &lt;b&gt;dam&lt;/b&gt; becomes dam.
    /// </summary>
    private static string Plain(string rich) => System.Text.RegularExpressions.Regex.Replace(rich, "<[^>]*>", "");
}
