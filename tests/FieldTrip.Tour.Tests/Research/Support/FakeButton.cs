/*
 * A button control for tests that is nothing more than its interface on a component.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeButton : Component, IButtonInput
{
}
