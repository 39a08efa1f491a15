namespace FieldTrip.Engine.Logging;

/// <summary>One line of the engine log as listeners receive it.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, DateTime Time);
