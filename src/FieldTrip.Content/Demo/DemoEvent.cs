namespace FieldTrip.Content.Demo;

/// <summary>The smallest event connections can bind to, until the UI model's controls take over.</summary>
public sealed class DemoEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
