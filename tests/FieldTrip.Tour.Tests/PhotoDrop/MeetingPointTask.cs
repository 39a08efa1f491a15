using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.PhotoDrop;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Interaction;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.PhotoDrop;

/// <summary>
/// The shipped meeting point with its narration closed, so the photo task is up, and a
/// participant's mouse and keys on it. Drags go through the real event system: a press on a
/// photo, the pointer carried over to a box, the release there.
/// </summary>
internal sealed class MeetingPointTask : IDisposable
{
    public const string Panel = "PhotoTask/Panel";

    public MeetingPointTask()
    {
        ResearchHost.ResetProcess(); // a fresh action log and journal, as a new run has
        Scene = new ShippedScene("EndMeetingPoint");
        Scene.Host.Log.MessageReceived += e => Log.Add(e.Message);
        Scene.Click("Tour/Narration/Close");
    }

    public ShippedScene Scene { get; }

    public List<string> Log { get; } = new();

    public SubmitActivate Task => Scene.Get<SubmitActivate>(Panel);

    public Button Submit => Scene.Get<Button>(Panel + "/Submit");

    public static string Photo(string station) => $"{Panel}/Photos/{station}";

    public static string Box(int n) => $"{Panel}/Boxes/Box{n}";

    /// <summary>What box <paramref name="n"/> shows.</summary>
    public Sprite? Shown(int n) => Scene.Get<Image>(Box(n) + "/Photo").ActiveSprite;

    public Sprite? PictureOf(string station) => Scene.Get<Image>(Photo(station)).Sprite;

    public Color Frame(int n) => Scene.Get<Image>(Box(n)).Color;

    /// <summary>Presses on the photo and carries the pointer past the drag threshold, halfway to <paramref name="towards"/>.</summary>
    public void BeginDrag(string photo, string towards)
    {
        Scene.MoveMouse(Scene.At(photo));
        Scene.Press(true);
        Scene.MoveMouse(Vector3.Lerp(Scene.At(photo), Scene.At(towards), 0.5f));
    }

    public void Drag(string photo, string box)
    {
        BeginDrag(photo, box);
        Scene.MoveMouse(Scene.At(box));
        Scene.Press(false);
    }

    /// <summary>The dragged copies on the panel's canvas now.</summary>
    public List<Engine.Objects.GameObject> Icons()
    {
        var canvas = Scene.Object(Panel).Transform;
        var icons = new List<Engine.Objects.GameObject>();
        for (var i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).GameObject is { Name: "icon", IsDestroyed: false } icon) icons.Add(icon);
        return icons;
    }

    public void Tap(Key key)
    {
        var input = InputModel.For(Scene.Host);
        input.SetKey(key, true);
        input.SetKey(key, false);
        Scene.Host.Step();
    }

    /// <summary>Presses <paramref name="key"/> until the keyboard focus is on <paramref name="path"/>.</summary>
    public void FocusOn(string path, Key key = Key.Tab)
    {
        var target = Scene.Object(path);
        for (var i = 0; i < 40 && EventSystem.For(Scene.Host).Focus.Current?.GameObject != target; i++) Tap(key);
        Assert.Equal(target, EventSystem.For(Scene.Host).Focus.Current?.GameObject);
    }

    /// <summary>The journal's lines that are not action-log entries.</summary>
    public string[] JournalNotes() => ActionJournal.PathOfRun is { } path
        ? File.ReadAllLines(path).Where(l => l.StartsWith("-\t", StringComparison.Ordinal)).Select(l => string.Join('\t', l.Split('\t')[..3])).ToArray()
        : [];

    public void Dispose() => Scene.Dispose();
}
