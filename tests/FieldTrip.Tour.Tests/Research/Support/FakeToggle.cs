/*
 * A toggle control reduced to a settable flag, off until a test switches it.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeToggle : Component, IToggleInput
{
    public bool IsOn { get; set; }
}
