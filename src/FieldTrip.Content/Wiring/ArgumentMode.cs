namespace FieldTrip.Content.Wiring;

public enum ArgumentMode
{
    /// <summary>The operation takes nothing.</summary>
    None,

    /// <summary>A value written in the connection (<c>arg:</c>).</summary>
    Constant,

    /// <summary>The value the event carries, such as a slider's (<c>argFrom: value</c>).</summary>
    EventValue,
}
