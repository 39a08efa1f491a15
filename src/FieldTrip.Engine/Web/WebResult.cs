namespace FieldTrip.Engine.Web;

public enum WebResult
{
    InProgress,
    Success,

    /// <summary>No answer: refused, dropped, unreachable, timed out or aborted.</summary>
    ConnectionError,

    /// <summary>An answer with a status outside 200-299.</summary>
    ProtocolError,
}
