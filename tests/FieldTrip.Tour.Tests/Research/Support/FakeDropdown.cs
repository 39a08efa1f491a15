/*
 * A dropdown control reduced to a settable number, zero until a test changes it.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeDropdown : Component, IDropdownInput
{
    public int Value { get; set; }
}
