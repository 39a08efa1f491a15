namespace FieldTrip.Engine.UI;

/// <summary>
/// An event of a control (a button's click, an event trigger's entry). Persistent listeners are
/// the ones wired in the scene to named operations; the others are added by code. Every listener
/// runs even when an earlier one throws; the failures are rethrown together afterwards, so that
/// the caller (the event system, a component's step) logs each once.
/// </summary>
public sealed class UIEvent
{
    private Entry[] _entries = [];

    private readonly record struct Entry(Action Call, bool Persistent, string? Description);

    public int PersistentListenerCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (e.Persistent) n++;
            return n;
        }
    }

    public int ListenerCount => _entries.Length;

    /// <summary>What the persistent listener at <paramref name="index"/> calls, as the scene wrote it.</summary>
    public string? GetPersistentDescription(int index) => _entries.Where(e => e.Persistent).ElementAtOrDefault(index).Description;

    public void AddListener(Action listener) => Add(new Entry(listener, false, null));

    public void AddPersistentListener(Action listener, string description) => Add(new Entry(listener, true, description));

    public void RemoveListener(Action listener)
    {
        var i = Array.FindIndex(_entries, e => !e.Persistent && e.Call == listener);
        if (i >= 0) _entries = _entries.Where((_, j) => j != i).ToArray();
    }

    /// <summary>Removes the listeners added by code; the scene's stay.</summary>
    public void RemoveAllListeners() => _entries = _entries.Where(e => e.Persistent).ToArray();

    private void Add(Entry e) => _entries = [.. _entries, e];

    public void Invoke()
    {
        // Copy-on-write array: a listener that adds or removes listeners does not disturb this pass.
        var entries = _entries;
        List<Exception>? errors = null;
        for (var i = 0; i < entries.Length; i++)
        {
            try { entries[i].Call(); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        if (errors is not null) throw new UIEventException(errors);
    }
}
