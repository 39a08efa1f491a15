using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Hosting;

/// <summary>
/// Logs exceptions thrown by components, once per distinct error, with the scene and object path;
/// repeats are counted and the count is logged at 10, 100, 1000, ... so a component that throws
/// every frame cannot flood the log.
/// </summary>
public sealed class ErrorReporter
{
    private readonly GameHost _host;
    private readonly Dictionary<(Component, string, Type, string), long> _seen = new();

    internal ErrorReporter(GameHost host) => _host = host;

    public int DistinctCount => _seen.Count;

    public void Report(Component component, string phase, Exception exception)
    {
        if (_host.PropagateExceptions) throw new ComponentException(component, phase, exception);
        var key = (component, phase, exception.GetType(), exception.Message);
        _seen.TryGetValue(key, out var count);
        _seen[key] = ++count;
        var where = $"{component.GameObject.Path} ({component.GetType().Name}.{phase})";
        if (count == 1) _host.Log.Exception(exception, where);
        else if (IsPowerOfTen(count)) _host.Log.Error($"{where}: {exception.GetType().Name}: {exception.Message} (repeated {count} times)");
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}

/// <summary>A component's exception, rethrown when the host is asked to propagate them (tests).</summary>
public sealed class ComponentException(Component component, string phase, Exception inner)
    : Exception($"{component.GameObject.Path} ({component.GetType().Name}.{phase}): {inner.Message}", inner)
{
    public Component Component { get; } = component;
}
