/*
 * Clicks on and around linked terms in the shipped narration and checks the glossary popup that
 * opens, or the log line when none does. ShippedStation turns a link's drawn area into a pixel and
 * sends the click through the host's input. Expected texts are read from the same
 * DialogueSheet.csv the content ships, so the tests follow edits to its wording. Further tests
 * sweep malformed markup with clicks and check that a hidden popup lets the pointer through.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>A participant clicks the glossary terms of the shipped narration with the mouse, where the terms are drawn.</summary>
[Collection(SharedStateCollection.Name)]
public class ShippedTermLinkTests
{
    /// <summary>
    /// Keys keep their quotation marks: the title of the link dam is looked up as "term_dam",
    /// quotes included. Column 1 of a row is the Spanish text, column 0 the other language.
    /// </summary>
    private static readonly Dictionary<string, string[]> Sheet =
        NarrationSheet.Read(File.ReadAllText(Path.Combine(ShippedStation.ContentRoot(), "resources", "DialogueSheet.csv"))).Table;

    [Theory]
    [InlineData("UPPERDAM", false)]
    [InlineData("UPPERDAM", true)]
    [InlineData("STONEFORD", false)]
    [InlineData("STONEFORD", true)]
    public void A_click_on_a_linked_term_opens_its_title_description_and_picture_in_the_current_language(string scene, bool spanish)
    {
        using var station = new ShippedStation(scene);
        if (spanish) station.Press("Tour/Narration/Spanish");
        station.AdvanceToALinkedLine();
        Assert.False(station.Popup.IsShown);

        var rects = new List<TextLinkRect>();
        station.Body.GetLinkRects(rects);
        // The id is taken from the drawn text, so each scene may link a different term first, and
        // title, description and picture are all derived from it.
        var id = rects[0].Id;
        station.Click(station.PixelOfLink(id));

        var language = spanish ? 1 : 0;
        var popup = station.Popup;
        Assert.True(popup.IsShown, string.Join("\n", station.Log));
        Assert.Equal(Sheet[$"\"term_{id}\""][language], station.Shown(popup.Transform.Find("Title")?.GameObject));
        Assert.Equal(Sheet[$"\"term_{id}_about\""][language], station.Shown(popup.Transform.Find("Description")?.GameObject));
        Assert.Equal($"generated/glossary/{id}.png", popup.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite?.TexturePath);
        Assert.Equal(station.Host.Find("Tour/PopupHanger")!.Transform.Position, popup.Transform.Position);
    }

    public enum Miss { BesideTheTerm, SecondaryButton, UnknownLink }

    [Theory]
    [InlineData(Miss.BesideTheTerm, "No Link was clicked on")]
    [InlineData(Miss.SecondaryButton, null)]
    [InlineData(Miss.UnknownLink, "the link \"weir\" names no glossary item")]
    public void A_click_that_names_no_item_opens_nothing(Miss miss, string? logged)
    {
        using var station = new ShippedStation("UPPERDAM");
        station.AdvanceToALinkedLine();
        // Replaces the line with a well-formed link whose id is not in the glossary. PixelOfLink
        // must come after this, as it measures the new text.
        if (miss == Miss.UnknownLink) station.Body.Value = "A <link=\"weir\"><color=#4FC3F7>weir</color></link> holds the river.";
        var pixel = station.PixelOfLink();
        if (miss == Miss.BesideTheTerm)
        {
            // The text's own box, in its bottom-left corner below the lines.
            var box = station.Body.RectTransform.Rect;
            pixel = station.PixelOf(station.Body.Transform.TransformPoint(new Vector3(box.X + 4, box.Y + 4, 0)));
        }
        station.Click(pixel, miss == Miss.SecondaryButton ? MouseButton.Right : MouseButton.Left);

        Assert.False(station.Popup.IsShown);
        // A secondary click must be ignored altogether: neither the missed-link message nor any
        // glossary message may appear.
        if (logged is null) Assert.DoesNotContain(station.Log, l => l.Contains("glossary", StringComparison.Ordinal) || l.Contains("No Link", StringComparison.Ordinal));
        else Assert.Contains(station.Log, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("The <link=\"ford\"><color=#4FC3F7>ford</colo and <link=>x</link")]
    [InlineData("<link=\"ford\"><link=\"dam\">dam</link></link> <<link=\"\">>")]
    [InlineData("<link=ford>ford")]
    public void Clicking_anywhere_on_malformed_markup_never_throws(string line)
    {
        using var station = new ShippedStation("UPPERDAM");
        station.Body.Value = line;
        var box = station.Body.RectTransform.Rect;
        // Clicks every 40 units along a row 20 below the box's top edge, where the first line is
        // drawn. A box from x = 0 and 100 wide would be clicked at 5, 45 and 85.
        for (var x = box.X + 5; x < box.X + box.Width; x += 40)
            station.Click(station.PixelOf(station.Body.Transform.TransformPoint(new Vector3(x, box.Y + box.Height - 20, 0))));
        // Station log entries begin with their type, as in "Error: ...", so the prefix is enough
        // to tell.
        Assert.DoesNotContain(station.Log, l => l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_closes_by_its_button_or_Esc_and_hidden_it_takes_no_pointer_hits(bool byButton)
    {
        using var station = new ShippedStation("UPPERDAM");
        station.AdvanceToALinkedLine();
        var popup = station.Popup;
        // Measured once while the popup is hidden; the same pixel is then probed before opening,
        // while open and after closing.
        var centre = station.PixelOf(popup.Transform.Position);
        Assert.NotEqual(popup.GameObject, HitRoot(station, centre));

        station.Click(station.PixelOfLink());
        Assert.True(popup.IsShown);
        Assert.Equal(popup.GameObject, HitRoot(station, centre));

        if (byButton) station.Click(station.PixelOf(popup.Transform.Find("Close")!.Position));
        else
        {
            // The window gives Esc as the engine's key and as the controller's back, the leave dialog's key.
            var input = InputModel.For(station.Host);
            // Esc is pressed and released ahead of the step while Back stays down through it, so
            // one step meets both signals. The popup must close without the leave dialog opening.
            input.SetKey(Key.Escape, true);
            input.SetControllerButton(Controller.Touch, ControllerButton.Back, true);
            input.SetKey(Key.Escape, false);
            station.Host.Step();
            input.SetControllerButton(Controller.Touch, ControllerButton.Back, false);
            station.Host.Step();
            // A scene without a DialogManager counts as having no open dialog.
            Assert.False(station.Host.FindObjectOfType<FieldTrip.Tour.Kit.DialogManager>()?.IsOpen ?? false, "Esc opened the leave dialog too");
        }
        Assert.False(popup.IsShown);
        Assert.NotEqual(popup.GameObject, HitRoot(station, centre));
    }

    /// <summary>
    /// Casts through the pixel, takes the nearest hit and climbs to its topmost parent, so a hit on
    /// any child of the popup compares equal to the popup. Returns null when nothing is hit.
    /// </summary>
    private static Engine.Objects.GameObject? HitRoot(ShippedStation station, Vector2 pixel)
    {
        var hit = EventSystem.For(station.Host).RaycastNearest(new PointerQuery(station.Camera.ScreenPointToRay(pixel), pixel, true, station.Camera));
        var t = hit.GameObject?.Transform;
        while (t?.Parent is not null) t = t.Parent;
        return t?.GameObject;
    }
}
