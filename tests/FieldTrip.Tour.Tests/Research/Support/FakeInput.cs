/*
 * A text control holding whatever a test sets, empty and not null at first.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeInput : Component, ITextInput
{
    public string Text { get; set; } = string.Empty;
}
