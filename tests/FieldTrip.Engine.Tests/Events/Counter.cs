using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Tests.Events;

/// <summary>A component with a public operation that scenes bind to controls.</summary>
internal sealed class Counter : Component
{
    public int count;

    public void Increment() => count++;
}
