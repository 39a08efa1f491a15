namespace FieldTrip.Engine.UI;

/// <summary>An event with a value (a slider's value, a toggle's state). See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Entry[] _entries = [];

    private readonly record struct Entry(Action<T> Call, bool Persistent, string? Description, Delegate Key);

    public int PersistentListenerCount => _entries.Count(e => e.Persistent);

    public int ListenerCount => _entries.Length;

    public string? GetPersistentDescription(int index) => _entries.Where(e => e.Persistent).ElementAtOrDefault(index).Description;

    public void AddListener(Action<T> listener) => Add(new Entry(listener, false, null, listener));

    /// <summary>A scene binding that receives the value.</summary>
    public void AddPersistentListener(Action<T> listener, string description) => Add(new Entry(listener, true, description, listener));

    /// <summary>A scene binding to an operation that takes no argument or a fixed one.</summary>
    public void AddPersistentCall(Action call, string description) => Add(new Entry(_ => call(), true, description, call));

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.FindIndex(_entries, e => !e.Persistent && e.Key == (Delegate)listener);
        if (i >= 0) _entries = _entries.Where((_, j) => j != i).ToArray();
    }

    public void RemoveAllListeners() => _entries = _entries.Where(e => e.Persistent).ToArray();

    private void Add(Entry e) => _entries = [.. _entries, e];

    public void Invoke(T value)
    {
        var entries = _entries;
        List<Exception>? errors = null;
        for (var i = 0; i < entries.Length; i++)
        {
            try { entries[i].Call(value); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        if (errors is not null) throw new UIEventException(errors);
    }
}
