namespace FieldTrip.Engine.Media;

/// <summary>A sound: its content path and length in seconds.</summary>
public sealed record AudioClip(string Name, double LengthSeconds, string? Path = null);
