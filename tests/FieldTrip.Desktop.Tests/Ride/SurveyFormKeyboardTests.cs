using FieldTrip.Engine.Input;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>The pre-test done from the keyboard alone: a place, a dropdown's open list, Submit; then the watershed map's nine questions.</summary>
[Collection(nameof(FirstRideTests))]
public sealed class SurveyFormKeyboardTests
{
    [Fact]
    public void The_pre_test_and_its_map_can_be_done_with_tab_and_enter()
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
        ride.Host.RunFrames(2);

        Assert.Equal("PRETEST", ride.Active);
        Assert.False(ride.TabTo("Map/Submit"));       // closed until all nine are answered
        AnswerTheMap(ride, [3, 6, 8, 9, 2, 4, 7, 1, 5]);
        Assert.True(ride.TabTo("Map/Submit"));
        ride.Key(Key.Enter);
        ride.Host.RunFor(1.5);
        Assert.Equal("TUTORIAL", ride.Active);
    }

    /// <summary>
    /// Each question of the shown watershed map: Tab to its dropdown, Enter opens the list, Tab to
    /// the option (focus stays in the open list, also where it stands on its dropdown) and Space picks it.
    /// </summary>
    internal static void AnswerTheMap(FirstRide ride, int[] options)
    {
        for (var k = 1; k <= 9; k++)
        {
            Assert.True(ride.TabTo($"Map/Questions/Dropdown{k}"), string.Join(", ", ride.Visited));
            ride.Key(Key.Enter);
            var option = $"{ride.Active}/Map/Dropdown{k} List/Option {options[k - 1]}";
            for (var step = 0; step < 12 && ride.Focused != option; step++) ride.Key(Key.Tab);
            Assert.Equal(option, ride.Focused);
            ride.Key(Key.Space);
            ride.Host.RunFrames(2);
            Assert.Equal(options[k - 1], ride.Find<Dropdown>($"Map/Questions/Dropdown{k}").Value);
        }
    }
}
