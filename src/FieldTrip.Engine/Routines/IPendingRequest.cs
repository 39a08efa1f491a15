namespace FieldTrip.Engine.Routines;

/// <summary>Something a routine can wait for: it resumes in the frame after <see cref="IsDone"/> turns true.</summary>
public interface IPendingRequest
{
    bool IsDone { get; }
}
