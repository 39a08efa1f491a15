namespace FieldTrip.Engine.UI;

/// <summary>Listeners of a control's event threw; the other listeners have run. Holds every failure, first first.</summary>
public sealed class UIEventException(IReadOnlyList<Exception> errors) : Exception(errors[0].Message, errors[0])
{
    public IReadOnlyList<Exception> Errors { get; } = errors;
}
