/*
 * Removes one object the popup or tooltip depends on from a running UPPERDAM scene, then triggers
 * the opening and checks the log and the screen. The glossary and popup cases go through a click
 * on a linked term, the other two through a direct call to TooltipSystem. A second test calls a
 * trigger's Leave with no opening pending.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>A scene missing a piece the popup or the tooltip needs: one warning, nothing shown, the trip goes on.</summary>
[Collection(SharedStateCollection.Name)]
public class MissingCollaboratorTests
{
    public enum Missing { Glossary, Popup, TooltipSystem, Hotspot }

    [Theory]
    [InlineData(Missing.Glossary, "no glossary in the loaded scenes")]
    [InlineData(Missing.Popup, "No glossary popup in the loaded scenes")]
    [InlineData(Missing.TooltipSystem, "No tooltip in the loaded scenes")]
    [InlineData(Missing.Hotspot, "without its hotspot")]
    public void One_warning_and_nothing_shown(Missing missing, string warning)
    {
        using var station = new ShippedStation("UPPERDAM");
        station.AdvanceToALinkedLine();
        var popup = station.Popup;
        var tooltip = station.Host.FindObjectOfType<Tooltip>(includeInactive: true)!.GameObject;
        // The hotspot case destroys nothing: its missing piece is the null passed to SHOWtooltip
        // below.
        GameObject? gone = missing switch
        {
            Missing.Glossary => station.Host.FindObjectOfType<ItemDataController>()!.GameObject,
            Missing.Popup => popup.GameObject,
            Missing.TooltipSystem => station.Host.Find("Tooltips"),
            _ => null,
        };
        gone?.Destroy();
        station.Host.Step();

        if (missing is Missing.Glossary or Missing.Popup) station.Click(station.PixelOfLink());
        else TooltipSystem.SHOWtooltip("hpc_1a", "hpc_1a_title", missing == Missing.Hotspot ? null : station.Host.Find("UpperdamHighlight (1)"), station.Host);
        station.Host.Step();

        // Assert.Single fails on a repeated warning as well as on none.
        Assert.Single(station.Log, l => l.Contains(warning, StringComparison.Ordinal));
        // IsDestroyed is tested first, so a popup that was itself removed counts as not shown and
        // its state is not read.
        Assert.False(!popup.IsDestroyed && popup.IsShown);
        Assert.False(!tooltip.IsDestroyed && tooltip.ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_a_hotspot_before_any_opening_was_scheduled_does_nothing()
    {
        using var station = new ShippedStation("UPPERDAM");
        var hotspot = station.Host.Find("UpperdamHighlight (1)")!;
        // Opening directly skips the trigger's pointer entry, so Leave finds nothing scheduled,
        // and the open tooltip must stay.
        TooltipSystem.SHOWtooltip("hpc_1a", "hpc_1a_title", hotspot, station.Host);
        station.Host.Step();
        hotspot.GetComponent<TooltipTrigger>()!.Leave();
        station.Host.Step();
        Assert.True(TooltipSystem.current!.tooltip!.GameObject.ActiveInHierarchy);
    }
}
