/*
 * Controls that tests place below a question's object in place of real UI. A test sets the
 * property, and the code under test reads it back through the interface; nothing here validates or
 * clamps.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeInput : Component, ITextInput
{
    public string Text { get; set; } = string.Empty;
}

public sealed class FakeToggle : Component, IToggleInput
{
    public bool IsOn { get; set; }
}

public sealed class FakeSlider : Component, ISliderInput
{
    public float Value { get; set; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
}

public sealed class FakeDropdown : Component, IDropdownInput
{
    public int Value { get; set; }
}

public sealed class FakeButton : Component, IButtonInput
{
}
