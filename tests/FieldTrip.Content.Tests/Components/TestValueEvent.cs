namespace FieldTrip.Content.Tests.Components;

/// <summary>A control's event that carries its value, like a slider's.</summary>
public sealed class TestValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void Invoke(T value) => _listeners.ForEach(l => l(value));
}
