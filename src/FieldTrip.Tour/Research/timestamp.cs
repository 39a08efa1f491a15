#pragma warning disable CS8981 // the research project knows this component by its lower-case name
using System.Text;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The action log of the whole run, shared by the logging component of every scene, and its copy
/// into the four survey-form fields. Each entry is also journaled to disk so a crash before the
/// post-test loses nothing; the in-memory log stays the only source of the form's fields.
/// </summary>
public sealed class timestamp : Component
{
    // The seven stations that have a task come first, in their order; the places after them log
    // actions too, and a researcher needs to know where each one happened.
    private static readonly string[] photospheres =
    {
        "Upper Dam", "Stoneford", "Ridge Cut", "Ashlock", "Limekiln", "Furnace Hill", "Millbrook",
        "Marketville", "Keelhaven", "Pre-test", "Post-test", "Epilogue", "Meeting point", "Tutorial", "Fly-over", "360 player",
    };

    /// <summary>The station names an entry can carry, by <see cref="index"/>.</summary>
    public static IReadOnlyList<string> StationNames => photospheres;

    private static int actionNum;
    private static readonly StringBuilder previousActionID = new();
    private static readonly StringBuilder previousActionLog = new();
    private static readonly StringBuilder previousPhotosphere = new();
    private static readonly StringBuilder previousTimestamp = new();

    public ITextInput? actionID;
    public ITextInput? actionLog;
    public ITextInput? photosphere;
    public int index;
    public ITextInput? timeStamp;

    // The time of the most recent frame; written out only when an entry takes it, so a frame
    // costs no text.
    private DateTime timerTime;
    private bool timerSet;

    private string timerString => timerSet ? ClockText.Format(Host, timerTime) : string.Empty;

    /// <summary>Entries logged so far in this run.</summary>
    public static int ActionCount => actionNum;

    /// <summary>Empties the shared log: a new process, or a test.</summary>
    public static void ResetLog()
    {
        actionNum = 0;
        previousActionID.Clear();
        previousActionLog.Clear();
        previousPhotosphere.Clear();
        previousTimestamp.Clear();
        ActionJournal.Reset();
    }

    protected override void Start() => Tick();

    protected override void Update() => Tick();

    // Every log of a scene asks in the same frame; the clock is read once a frame for all of them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, FrameClock> FrameClocks = new();

    private sealed class FrameClock
    {
        public long Frame = -2;
        public DateTime Time;
    }

    private void Tick()
    {
        var clock = FrameClocks.GetOrCreateValue(Host);
        var frame = Host.Time.FrameCount;
        if (clock.Frame != frame) (clock.Frame, clock.Time) = (frame, Host.Now());
        timerTime = clock.Time;
        timerSet = true;
    }

    public void continueOnNarration() => Add("Continue on narration", firstWithoutSeparator: true);
    public void exitNarration() => Add("Exit narration");
    public void openImage() => Add("Open the photo");
    public void closeImage() => Add("Exit the photo");
    public void openVideo() => Add("Open the video");
    public void closeVideo() => Add("Exit the video");
    public void openChatLog() => Add("Open the chat log");
    public void closeChatLog() => Add("Exit the chat log");
    public void openJournal() => Add("Open the journal");
    public void closeJournal() => Add("Exit the journal");
    public void openGallery() => Add("Open the gallery");
    public void closeGallery() => Add("Exit the gallery");
    public void openGlossary() => Add("Open the glossary");
    public void closeGlossary() => Add("Exit the glossary");
    public void openQuestion() => Add("Open the question");
    public void returnQuestion() => Add("Return from the question");
    public void continueQuestion() => Add("Continue to the next photosphere");

    public void updateText()
    {
        if (actionID is not null) actionID.Text = previousActionID.ToString();
        if (actionLog is not null) actionLog.Text = previousActionLog.ToString();
        if (photosphere is not null) photosphere.Text = previousPhotosphere.ToString();
        if (timeStamp is not null) timeStamp.Text = previousTimestamp.ToString();
    }

    private void Add(string action, bool firstWithoutSeparator = false)
    {
        var station = StationName();
        var time = timerString;
        var separator = firstWithoutSeparator && actionNum == 0 ? string.Empty : ";";
        actionNum++;
        previousActionID.Append(separator).Append(actionNum);
        previousActionLog.Append(separator).Append(action);
        previousPhotosphere.Append(separator).Append(station);
        previousTimestamp.Append(separator).Append(time);
        ActionJournal.Append(Host, actionNum, action, station, time);
    }

    // An index outside the table still gives an entry (with no station name), so the four texts
    // keep one element per action.
    private string StationName()
    {
        if (index >= 0 && index < photospheres.Length) return photospheres[index];
        Host.Log.Warning($"timestamp on {GameObject.Path}: station index {index} is outside 0 to {photospheres.Length - 1}; the entry has no station name.");
        return string.Empty;
    }
}
