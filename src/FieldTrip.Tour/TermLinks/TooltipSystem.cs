using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Shows and hides the scene's one tooltip: a header and a body from the narration sheet, beside
/// the hotspot it belongs to. A released mouse button closes the tooltip's panel.
/// </summary>
public sealed class TooltipSystem : Component
{
    public const string PhotoTag = "Photo";

    /// <summary>The scene's tooltip system; the last one to start wins.</summary>
    public static TooltipSystem? current;

    /// <summary>The narration panels of the header and the body (children 0 and 1 of <see cref="tp"/>).</summary>
    public static TextLocalizerUI? tooltipHeader;

    public static TextLocalizerUI? tooltipContent;

    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public Tooltip? tooltip;

    /// <summary>The tooltip's panel; child 0 carries the header panel, child 1 the body panel.</summary>
    public GameObject? tp;

    protected override void Start()
    {
        current = this;
        tooltipHeader = Child(0);
        tooltipContent = Child(1);
        if (tooltipHeader is null || tooltipContent is null)
            Host.Log.Warning($"{this}: the tooltip panel needs a header and a body narration panel as its first two children; no tooltip will show.");
    }

    protected override void Update()
    {
        if (tp is not { ActiveInHierarchy: true }) return;
        var input = InputModel.For(Host);
        if (input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1)) tp.SetActive(false);
    }

    /// <summary>Shows the tooltip of <paramref name="pointerObject"/>: the body <paramref name="content"/> under the header <paramref name="header"/> (keys without quotes).</summary>
    public static void SHOWtooltip(string content, string header, GameObject? pointerObject, GameHost? askedBy = null)
    {
        var system = current;
        if (system is null || system.IsDestroyed || system.tooltip is null || system.tooltip.IsDestroyed || tooltipHeader is null || tooltipContent is null)
        {
            (askedBy ?? pointerObject?.Host)?.Log.Warning($"No tooltip in the loaded scenes; {pointerObject?.Name ?? "a hotspot"} shows nothing.");
            return;
        }
        if (pointerObject is null)
        {
            system.Host.Log.Warning($"{system}: a tooltip was asked for without its hotspot; nothing is shown.");
            return;
        }
        // The hotspot went away during the delay: nothing to explain any more.
        if (pointerObject.IsDestroyed || !pointerObject.ActiveInHierarchy) return;

        system.tp?.SetActive(true);
        tooltipHeader.GameObject.SetActive(true);
        tooltipContent.GameObject.SetActive(true);
        tooltipHeader.key = Quoted(header);
        tooltipHeader.KeyChanged();
        tooltipContent.key = Quoted(content);
        tooltipContent.KeyChanged();
        system.ReportMissingRows(pointerObject, header, content);
        if (pointerObject.Transform.Parent?.Parent?.GameObject.CompareTag(PhotoTag) == true) tooltipHeader.GameObject.SetActive(false);

        var tooltip = system.tooltip;
        tooltip.pointerObject = pointerObject;
        tooltip.Transform.Rotation = pointerObject.Transform.Rotation;
        tooltip.Transform.Position = pointerObject.Transform.Position;
        tooltip.GameObject.SetActive(true);
        tooltip.OffsetPosition();
    }

    public static void HIDEtooltip()
    {
        if (current is { IsDestroyed: false, tooltip: { IsDestroyed: false } tooltip }) tooltip.GameObject.SetActive(false);
    }

    /// <summary>Whether the tooltip belongs to <paramref name="trigger"/>'s hotspot (or to none).</summary>
    internal static bool ShowsFor(TooltipTrigger trigger) =>
        current?.tooltip?.pointerObject is not { IsDestroyed: false } shown || shown.Transform.IsChildOf(trigger.Transform);

    private TextLocalizerUI? Child(int index) =>
        tp is not null && tp.Transform.ChildCount > index ? tp.Transform.GetChild(index).GameObject.GetComponent<TextLocalizerUI>() : null;

    // A key the sheet lacks leaves the panel on its previous line: say so once per hotspot.
    private void ReportMissingRows(GameObject hotspot, string header, string content)
    {
        var missing = !TextLocalizerUI.HasRow(Quoted(content)) ? content : !TextLocalizerUI.HasRow(Quoted(header)) ? header : null;
        if (missing is not null && reported.Add(hotspot.Name))
            Host.Log.Warning($"{hotspot.Path}: the narration sheet has no row \"{missing}\" for this hotspot's tooltip.");
    }

    private static string Quoted(string? key) => "\"" + key + "\"";
}
