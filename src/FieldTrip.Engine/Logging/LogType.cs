namespace FieldTrip.Engine.Logging;

/// <summary>Severity of an engine log entry, mildest first.</summary>
public enum LogType
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}
