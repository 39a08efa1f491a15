namespace FieldTrip.Content.Tests.Components;

/// <summary>A control's event without a value, like a button's click.</summary>
public sealed class TestEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void Invoke() => _listeners.ForEach(l => l());
}
