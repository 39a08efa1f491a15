using FieldTrip.Engine.Input;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>The pre-test's form done from the keyboard alone: a place, a dropdown's open list, Submit.</summary>
[Collection(nameof(FirstRideTests))]
public sealed class SurveyFormKeyboardTests
{
    [Fact]
    public void The_pre_test_can_be_done_with_tab_and_enter()
    {
        using var ride = new FirstRide("PRETEST");
        Assert.True(ride.TabTo("Form/Map/Place7"));
        ride.Key(Key.Enter);
        Assert.True(ride.TabTo("Form/Matching/Dropdown4"));
        ride.Key(Key.Enter);                          // opens the list
        Assert.True(ride.TabTo("Form/Dropdown4 List/Option 7"));
        ride.Key(Key.Space);
        ride.Host.RunFrames(2);

        Assert.Equal("7", ride.Find<InputField>("Form/Fields/LocationNumber").Text);
        Assert.Equal(7, ride.Find<Dropdown>("Form/Matching/Dropdown4").Value);
        Assert.Equal("1", ride.Find<InputField>("Form/Fields/Location4").Text);
        Assert.True(ride.TabTo("Form/Submit"));
        ride.Key(Key.Enter);
        ride.Host.RunFor(1.5);
        Assert.Equal("TUTORIAL", ride.Active);
    }
}
