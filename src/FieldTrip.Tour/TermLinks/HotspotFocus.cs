using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Reaches the hotspots and the linked terms without a pointer: Tab steps through the terms of the
/// narration shown, then the hotspots around the participant (turning the view to each), and
/// Space opens the focused one's tooltip or popup. A ring marks where the focus is.
/// </summary>
public sealed class HotspotFocus : Component
{
    private const float RingNearer = 0.85f;

    private readonly List<Target> targets = new();
    private readonly List<ClickableText> texts = new();
    private readonly List<TooltipTrigger> hotspots = new();
    private readonly List<TextLinkRect> rects = new();
    private Target? current;

    /// <summary>The marker placed round the focused target: a world-space panel whose children frame its edges.</summary>
    public RectTransform? ring;

    /// <summary>Ring size round a hotspot, in metres.</summary>
    public float hotspotRing = 0.8f;

    /// <summary>A term link or a hotspot.</summary>
    public readonly record struct Target(ClickableText? Text, int LinkIndex, string LinkId, TooltipTrigger? Hotspot);

    public Target? Current => current;

    protected override void Start() => ring?.GameObject.SetActive(false);

    protected override void Update()
    {
        var input = InputModel.For(Host);
        if (input.GetDown(ControllerButton.Start)) Next();
        else if (current is not null && input.GetDown(ControllerButton.PrimaryIndexTrigger)) Submit();
        if (current is { } focused) PlaceRing(focused);
    }

    /// <summary>Moves the focus to the next target (the first when none has it); false when there is none.</summary>
    public bool Next() => Step(+1);

    public bool Previous() => Step(-1);

    /// <summary>Shows the focused hotspot's tooltip at once, or opens the focused term's popup.</summary>
    public void Submit()
    {
        if (current is not { } target) return;
        if (target.Hotspot is { } hotspot) TooltipSystem.SHOWtooltip(hotspot.content, hotspot.header, hotspot.GameObject, Host);
        else target.Text?.Open(target.LinkId, target.Text.textbox?.GameObject ?? target.Text.GameObject);
    }

    private bool Step(int by)
    {
        Collect();
        if (targets.Count == 0)
        {
            current = null;
            ring?.GameObject.SetActive(false);
            return false;
        }
        var at = current is { } c ? targets.IndexOf(c) : -1;
        var next = at < 0 ? (by > 0 ? 0 : targets.Count - 1) : ((at + by) % targets.Count + targets.Count) % targets.Count;
        current = targets[next];
        if (current.Value.Hotspot is { } hotspot) TurnTowards(hotspot.Transform.Position);
        PlaceRing(current.Value);
        return true;
    }

    private void Collect()
    {
        targets.Clear();
        Host.FindObjectsOfType(texts);
        foreach (var clickable in texts)
        {
            var text = clickable.textbox ?? clickable.GetComponent<Text>();
            if (text is null || !text.IsActiveAndEnabled || CanvasGroup.Evaluate(text.GameObject).Alpha <= 0f) continue;
            rects.Clear();
            text.GetLinkRects(rects);
            var last = -1;
            foreach (var r in rects)
            {
                if (r.Index == last) continue; // a term wrapped over two lines is one stop
                last = r.Index;
                targets.Add(new Target(clickable, r.Index, r.Id, null));
            }
        }
        Host.FindObjectsOfType(hotspots);
        var eye = Camera.MainFor(this)?.Transform.Position ?? Vector3.Zero;
        hotspots.Sort((a, b) => Heading(a.Transform.Position - eye).CompareTo(Heading(b.Transform.Position - eye)));
        foreach (var hotspot in hotspots) targets.Add(new Target(null, -1, "", hotspot));
    }

    private static float Heading(Vector3 d) => Rotations.Wrap(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);

    private void TurnTowards(Vector3 point)
    {
        var camera = Camera.MainFor(this);
        camera?.Transform.LookAt(point);
    }

    private void PlaceRing(Target target)
    {
        if (ring is null) return;
        var eye = Camera.MainFor(this)?.Transform.Position ?? Vector3.Zero;
        if (target.Hotspot is { IsDestroyed: false } hotspot && hotspot.GameObject.ActiveInHierarchy)
        {
            var at = hotspot.Transform.Position;
            ring.GameObject.SetActive(true);
            ring.Transform.Position = at;
            // Turned like a panel the participant reads: its front towards the eye.
            ring.Transform.LookAt(at + (at - eye));
            var size = ring.SizeDelta.X > 0 ? ring.SizeDelta.X : 100f;
            ring.Transform.LocalScale = new Vector3(hotspotRing / size);
            return;
        }
        var text = target.Text?.textbox ?? target.Text?.GetComponent<Text>();
        if (text is null || !text.IsActiveAndEnabled)
        {
            ring.GameObject.SetActive(false);
            return;
        }
        rects.Clear();
        text.GetLinkRects(rects);
        foreach (var r in rects)
        {
            if (r.Index != target.LinkIndex) continue;
            var centre = text.Transform.TransformPoint(new Vector3(r.Local.Center, 0));
            ring.GameObject.SetActive(true);
            ring.Transform.Rotation = text.Transform.Rotation;
            // Nearer the eye than the panel the text is on, and as much smaller, so it looks the
            // same size and is drawn after the panel rather than hiding it.
            ring.Transform.Position = eye + (centre - eye) * RingNearer;
            var scale = text.Transform.LossyScale.X * RingNearer;
            var size = ring.SizeDelta.X > 0 ? ring.SizeDelta.X : 100f;
            ring.Transform.LocalScale = new Vector3(scale * (r.Local.Width + 12) / size, scale * (r.Local.Height + 8) / size, scale);
            return;
        }
        ring.GameObject.SetActive(false);
    }
}
