namespace FieldTrip.Engine.UI;

/// <summary>A listener of a control's event threw; the other listeners have run.</summary>
public sealed class UIEventException(Exception inner) : Exception(inner.Message, inner);
