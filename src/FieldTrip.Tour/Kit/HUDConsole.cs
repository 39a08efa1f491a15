using System.Collections.Concurrent;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Kit;

/// <summary>
/// An on-screen copy of the engine log, newest line first, for a researcher checking a headset.
/// It shows nothing unless the researcher console is switched on for the run: the log carries
/// server answers and error texts that a participant must never see. Lines are shown literally
/// (a server's answer cannot bring markup in), with endpoints and tokens scrubbed, and messages
/// from other threads wait for the main loop.
/// </summary>
public sealed class HUDConsole : Component
{
    public const int MAX_SIZE = 2048;
    private const int MaxPending = 256;

    public Text? textField;

    private string fullLog = "";
    private readonly ConcurrentQueue<string> _pending = new();
    private bool _subscribed;
    private bool _receiving;

    public string FullLog => fullLog;

    protected override void Start()
    {
        if (!ResearcherConsole.For(Host).Enabled)
        {
            GameObject.SetActive(false);
            return;
        }
        if (textField is not null) textField.RichText = false;
        Host.Log.MessageReceived += OnMessage;
        _subscribed = true;
    }

    protected override void Update()
    {
        var changed = false;
        while (_pending.TryDequeue(out var line))
        {
            fullLog = line + fullLog;
            if (fullLog.Length > MAX_SIZE) fullLog = fullLog[..MAX_SIZE];
            changed = true;
        }
        if (changed && textField is not null) textField.Value = fullLog;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Host.Log.MessageReceived -= OnMessage;
        _subscribed = false;
    }

    private void OnMessage(LogEntry entry) => EventLogRecieved(entry.Message, entry.StackTrace, entry.Type);

    internal void EventLogRecieved(string pMessage, string pStackTrace, LogType pType)
    {
        // Showing a line can itself log (a label that warns); that line waits for the next message.
        if (_receiving) return;
        _receiving = true;
        try
        {
            _pending.Enqueue($"[{pType}] {ResearchSettings.Current.Scrub(pMessage)}\n");
            while (_pending.Count > MaxPending) _pending.TryDequeue(out _);
        }
        finally { _receiving = false; }
    }

    public void ClearLog()
    {
        _pending.Clear();
        fullLog = "";
        if (textField is not null) textField.Value = "";
    }

    public void TestLog() => Host.Log.Log("Testing logging");
}
