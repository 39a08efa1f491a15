using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A world-space canvas is a plane in 3D: its rectangle in UI
/// units, scaled by its object's transform (panels are usually scaled 0.001 or so). A screen-space
/// canvas covers the screen; its UI units are pixels divided by <see cref="ScaleFactor"/>.
/// </summary>
public sealed class Canvas : Component
{
    private int _fittedScreenVersion = -1;
    private float _fittedScale = -1;
    private RenderMode _renderMode = RenderMode.WorldSpace;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; _fittedScreenVersion = -1; }
    }

    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int SortingOrder { get; set; }

    public string SortingLayerName { get; set; } = SortingLayers.Default;

    /// <summary>The camera that looks at a world-space canvas (for screen-point conversions).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>UI units to pixels on a screen-space canvas; set by a <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The camera of events on this canvas: none for screen space.</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : WorldCamera ?? Camera.MainFor(this);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UILayout.For(Host).Register(this);

    protected internal override void OnDisable() => UILayout.For(Host).Unregister(this);

    internal void FitToScreen(Screen screen)
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        if (GetComponent<CanvasScaler>() is { } scaler) ScaleFactor = scaler.ComputeScaleFactor(screen);
        if (_fittedScreenVersion == screen.Version && _fittedScale == ScaleFactor) return;
        _fittedScreenVersion = screen.Version;
        _fittedScale = ScaleFactor;
        var rect = RectTransform;
        var s = ScaleFactor <= 0 ? 1f : ScaleFactor;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(screen.Width / s, screen.Height / s);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(s, s, s);
        // World units of a screen-space canvas are pixels from the bottom-left corner.
        rect.AnchoredPosition = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        rect.EnsureLayout();
    }
}
