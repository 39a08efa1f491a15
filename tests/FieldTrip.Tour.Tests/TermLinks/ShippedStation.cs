/*
 * Builds a test host around one shipped scene and gives the tests a mouse, link positions and the
 * main scene objects. The constructor resets static state, creates the host, attaches its
 * listeners, loads the scene, runs two frames and only then gives the narration its layout.
 * Positions go from text-local to world to screen pixels, and the pixels are fed to the input
 * model. The tour's static state is shared by all stations, so one must be disposed before the
 * next is built.
 */
using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.RichText;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.TermLinks;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.TermLinks;

/// <summary>
/// One shipped station scene on a headless host, clickable as the window makes it (a hit-tester
/// on every root canvas) and with a rich-text layout on its narration, driven by the mouse.
/// </summary>
internal sealed class ShippedStation : IDisposable
{
    private static readonly ComponentRegistry Registry = ShippedContent.Registry;

    private readonly RichTextProvider _layout = new(new FixedAdvanceMetrics(0.5f));

    public ShippedStation(string scene)
    {
        // Static state outlives a host, so leftovers of an earlier test are cleared before this
        // one loads anything.
        Stage.ResetSharedState();
        TooltipTrigger.ForgetDelay();
        var content = ContentRoot();
        var source = new ContentSceneSource(content, Registry);
        Host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
        Host.PropagateExceptions = true;
        Host.Log.MessageReceived += e => Log.Add($"{e.Type}: {e.Message}");
        // Both handlers are attached before LoadScene; later they would miss the load's messages
        // and leave its canvases without a hit-tester.
        Host.Scenes.SceneLoaded += (loaded, _) =>
        {
            foreach (var root in loaded.RootObjects)
                foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
                    if (canvas.GameObject.GetComponentInParent<CanvasRaycaster>() is null && canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null)
                        canvas.GameObject.AddComponent<CanvasRaycaster>();
        };
        Host.Scenes.LoadScene(scene);
        Host.RunFrames(2);
        // Body is looked up in the loaded scene, so this cannot come before LoadScene.
        Body.LayoutProvider = _layout;
    }

    public GameHost Host { get; }

    public List<string> Log { get; } = [];

    public Text Body => Host.Find("Tour/Narration/Body")!.GetComponent<Text>()!;

    public TextLocalizerUI Narration => Body.GetComponent<TextLocalizerUI>()!;

    public PopupPanel Popup => Host.FindObjectOfType<PopupPanel>()!;

    public Camera Camera => Camera.Main(Host)!;

    public static string ContentRoot() => ShippedContent.Root();

    public void Press(string path) => Host.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>Steps the narration until its line links a term.</summary>
    public void AdvanceToALinkedLine()
    {
        // Stops after ten lines, so a narration without links fails the assertion below instead of
        // looping on.
        for (var i = 0; i < 10 && !Body.Value.Contains("<link=", StringComparison.Ordinal); i++)
        {
            Narration.NextButtonClicked();
            Host.Step();
        }
        Assert.Contains("<link=", Body.Value, StringComparison.Ordinal);
    }

    /// <summary>The pixel at the centre of the first drawn area of the link <paramref name="id"/> (the first link when null).</summary>
    public Vector2 PixelOfLink(string? id = null)
    {
        var rects = new List<TextLinkRect>();
        // The rectangles come from the current text and layout. With no link in the line, or no
        // link of that id, the lookup below throws, so call AdvanceToALinkedLine or set the text
        // first.
        Body.GetLinkRects(rects);
        var rect = id is null ? rects[0] : rects.First(r => r.Id == id);
        return PixelOf(Body.Transform.TransformPoint(new Vector3(rect.Local.Center, 0)));
    }

    public Vector2 PixelOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void MoveMouse(Vector2 pixel)
    {
        InputModel.For(Host).SetMousePosition(pixel);
        Host.Step();
    }

    /// <summary>
    /// Takes three steps: the pointer arrives, the button goes down, the button comes up. Each
    /// state is thus seen by the host in a step of its own.
    /// </summary>
    public void Click(Vector2 pixel, MouseButton button = MouseButton.Left)
    {
        var input = InputModel.For(Host);
        MoveMouse(pixel);
        input.SetMouseButton(button, true);
        Host.Step();
        input.SetMouseButton(button, false);
        Host.Step();
    }

    /// <summary>
    /// A null object and one without a Text both give an empty string, so a missing title shows up
    /// as a failed comparison, not an exception.
    /// </summary>
    public string Shown(GameObject? obj) => obj?.GetComponent<Text>()?.Value ?? "";

    public void Dispose()
    {
        // The host goes first, so that nothing it does while closing can leave state behind after
        // the reset.
        Host.Dispose();
        Stage.ResetSharedState();
        TooltipTrigger.ForgetDelay();
    }
}
