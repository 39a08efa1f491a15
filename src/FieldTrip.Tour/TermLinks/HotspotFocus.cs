using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Offers the scene's hotspots and the linked terms of its narration to keyboard focus, so Tab and
/// Shift+Tab reach them after the panels' controls and Enter or Space opens the focused one's
/// tooltip or popup. Focus landing on a hotspot turns the view towards it.
/// </summary>
public sealed class HotspotFocus : Component
{
    private readonly List<IFocusTarget> offered = new();
    private readonly List<(ClickableText Clickable, Text Text, int Offered)> texts = new();
    private readonly List<TextLinkRect> rects = new();
    private IFocusTarget? turnedTo;

    /// <summary>The identifier of the focused term, or null when focus is elsewhere.</summary>
    public string? FocusedTerm => Focus.Current is TermLinkFocusTarget t ? t.LinkId : null;

    /// <summary>The focused hotspot, or null when focus is elsewhere.</summary>
    public TooltipTrigger? FocusedHotspot => (Focus.Current as HotspotFocusTarget)?.Trigger;

    private FocusNavigator Focus => EventSystem.For(Host).Focus;

    protected override void Start()
    {
        foreach (var trigger in Host.FindObjectsOfType<TooltipTrigger>(includeInactive: true))
            if (trigger.GameObject.Scene == GameObject.Scene) Offer(new HotspotFocusTarget(trigger));
        foreach (var clickable in Host.FindObjectsOfType<ClickableText>(includeInactive: true))
            if (clickable.GameObject.Scene == GameObject.Scene && (clickable.textbox ?? clickable.GetComponent<Text>()) is { } text)
                texts.Add((clickable, text, 0));
    }

    protected override void Update()
    {
        // A line with more terms than any before gets a focus stop for each.
        for (var i = 0; i < texts.Count; i++)
        {
            var (clickable, text, count) = texts[i];
            if (!text.IsActiveAndEnabled) continue;
            rects.Clear();
            text.GetLinkRects(rects);
            var links = 0;
            var last = -1;
            foreach (var r in rects)
                if (r.Index != last) { last = r.Index; links++; }
            for (; count < links; count++) Offer(new TermLinkFocusTarget(clickable, text, count, rects));
            texts[i] = (clickable, text, count);
        }
        var current = Focus.Current;
        if (current is HotspotFocusTarget hotspot && !ReferenceEquals(current, turnedTo))
            Camera.MainFor(this)?.Transform.LookAt(hotspot.GameObject.Transform.Position);
        turnedTo = current;
    }

    protected override void OnDestroy()
    {
        foreach (var target in offered) Focus.Remove(target);
        offered.Clear();
    }

    private void Offer(IFocusTarget target)
    {
        offered.Add(target);
        Focus.Add(target);
    }
}
