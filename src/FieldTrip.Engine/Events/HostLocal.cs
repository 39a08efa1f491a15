using System.Runtime.CompilerServices;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Events;

/// <summary>
/// One instance of a service per host, made on first use. The host core stays unaware of the UI,
/// physics and input models; they attach themselves to it lazily.
/// </summary>
internal static class HostLocal<T> where T : class
{
    private static readonly ConditionalWeakTable<GameHost, T> Table = new();

    public static T Get(GameHost host, Func<GameHost, T> create)
    {
        if (Table.TryGetValue(host, out var value)) return value;
        value = create(host);
        Table.AddOrUpdate(host, value);
        return value;
    }
}
