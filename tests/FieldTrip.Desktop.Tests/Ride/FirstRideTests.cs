/*
 * Plays whole stretches of the shipped trip through FirstRide and checks the active scene, the
 * texts shown and which objects are active. Input goes in as taps at pixels or as keys after TabTo
 * has moved the focus, and time passes only when a test runs frames or seconds on the manual
 * clock. The waits are therefore part of each scenario: a button that appears after a delay can't
 * be reached before the clock has been run past it. The collection keeps these tests from running
 * in parallel with the others that share its name.
 */
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>What a new participant meets on a first ride, mouse or keyboard, English or Spanish.</summary>
[Collection(nameof(FirstRideTests))]
public sealed class FirstRideTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_on_start_leaves_the_menu()
    {
        using var ride = new FirstRide("GameMenu");
        ride.Tap(ride.PixelOf("Menu/Start"));
        ride.Host.RunFrames(2);
        Assert.Equal("Intro", ride.Active);
    }

    [Fact]
    public void A_click_where_back_was_while_the_movie_covers_the_screen_does_not_cancel_the_ride()
    {
        using var ride = new FirstRide("STONEFORD");
        // Taken before the movie starts, so the later tap lands on the bare pixel where the button
        // was, whatever covers it by then.
        var back = ride.PixelOf("Tour/Controls/Back");
        ride.Tap(ride.PixelOf("Tour/Narration/Close"));
        ride.Tap(ride.PixelOf("Tour/Controls/Onward"));
        Assert.True(ride.Find<VideoPlayer>("Tour/TransitionVideo").IsPlaying);
        ride.Host.RunFor(3);
        ride.Tap(back);
        ride.Host.RunFor(1);
        Assert.Equal("STONEFORD", ride.Active);
        // About 15 seconds have now passed since Onward. Arriving at the next station shows that
        // the ride was still under way after the tap, not merely that the scene had yet to change.
        ride.Host.RunFor(11);
        Assert.Equal("RIDGECUT", ride.Active);
    }

    [Fact]
    public void The_first_station_can_be_ridden_with_the_keyboard_alone()
    {
        using var ride = new FirstRide("UPPERDAM");
        ride.Host.RunFor(2.5); // the narration offers its button a moment after it opens
        Assert.True(ride.TabTo("Tour/Narration/Continue"), string.Join(", ", ride.Visited));
        // The narration has six lines and opens on the first, so five presses of Enter reach the
        // last, where Close takes the place of Continue.
        for (var line = 2; line <= 6; line++)
        {
            ride.Key(Key.Enter);
            ride.Host.RunFor(2.1); // the panel offers its button again after its delay
            Assert.True(ride.TabTo(line < 6 ? "Tour/Narration/Continue" : "Tour/Narration/Close"), $"line {line}: {string.Join(", ", ride.Visited)}");
        }
        Assert.StartsWith("Look around as long as you like", ride.Shown("Tour/Narration/Body"));
        // Space presses the focused Close button, as Enter pressed Continue.
        ride.Key(Key.Space);
        Assert.False(ride.Find<Engine.UI.Canvas>("Tour/Narration").GameObject.ActiveInHierarchy);
        Assert.True(ride.TabTo("Tour/Controls/Onward"));
        ride.Key(Key.Enter);
        ride.Host.RunFor(14.7);
        Assert.Equal("STONEFORD", ride.Active);
    }

    [Fact]
    public void Pointing_at_the_narrations_corner_reads_on_and_the_guides_close_puts_its_box_away()
    {
        using var ride = new FirstRide("UPPERDAM");
        // Only the pointer moves here, no button is pressed. The hover area is looked up by its
        // rectangle, since PixelOf needs a Selectable.
        ride.Input.SetMousePosition(ride.PixelOfGraphic("Tour/Narration/Body/Hover"));
        ride.Host.RunFrames(2);
        Assert.StartsWith("All the land that drains into the Keel", ride.Shown("Tour/Narration/Body"));

        ride.Host.RunFor(1.5);
        ride.Tap(ride.PixelOf("Kova/DialogueBox/Continue"));
        ride.Tap(ride.PixelOf("Kova/DialogueBox/Continue"));
        ride.Tap(ride.PixelOf("Kova/DialogueBox/Close"));
        Assert.False(ride.Host.Scenes.ActiveScene!.FindByPath("Kova/DialogueBox")!.ActiveSelf);
    }

    [Fact]
    public void The_post_test_is_the_end_of_the_trip_and_offers_no_step_past_it()
    {
        using var ride = new FirstRide("POSTtest");
        Assert.Equal("POSTtest", ride.Host.Scenes.BuildOrder[^1]);
        Assert.DoesNotContain(ride.Host.Scenes.BuildOrder, n => n.StartsWith("Demo", StringComparison.Ordinal) || n == "Photosphere");
        // Its form and then its map are the last things of the trip: no step on or back, the map's
        // submit ends it with a thank-you.
        Assert.False(ride.TabTo("Tour/Controls/Next"));
        // TabTo gives up after 40 presses of Tab, so false means the focus never landed on the
        // button in that many steps.
        Assert.False(ride.TabTo("Tour/Controls/Back"));
        Assert.True(ride.TabTo("Form/Submit"));
        ride.Key(Key.Enter);
        ride.Host.RunFrames(2);
        Assert.False(ride.Host.Scenes.ActiveScene!.FindByPath("Form")!.ActiveSelf);
        // The thanks must wait for the map: submitting the form alone hides the form and nothing
        // more is finished.
        Assert.False(ride.Host.Scenes.ActiveScene!.FindByPath("Thanks")!.ActiveSelf);
        // The nine options need not be right answers; each question just gets a different one, and
        // AnswerTheMap checks that each was taken.
        SurveyFormKeyboardTests.AnswerTheMap(ride, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        Assert.True(ride.TabTo("Map/Submit"));
        ride.Key(Key.Enter);
        ride.Host.RunFrames(2);
        Assert.False(ride.Host.Scenes.ActiveScene!.FindByPath("Map")!.ActiveSelf);
        Assert.True(ride.Host.Scenes.ActiveScene!.FindByPath("Thanks")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("--lang es")]
    public void Spanish_chosen_in_the_menu_or_on_the_command_line_is_the_whole_trips_language(string how)
    {
        // The menu case starts without a language and taps the Spanish button; the other passes
        // "es" at opening. From there both must show the same texts.
        using var ride = new FirstRide("GameMenu", how == "menu" ? null : "es");
        if (how == "menu") ride.Tap(ride.PixelOf("Menu/Spanish"));
        Assert.Equal("Empezar", ride.Shown("Menu/Start/Label"));
        Assert.StartsWith("Sigue el río Keel", ride.Shown("Menu/Prologue"));
        ride.Tap(ride.PixelOf("Menu/Start"));
        // Goes straight to the first station, so the language has to outlast a scene change.
        ride.Host.Scenes.LoadScene("UPPERDAM");
        ride.Host.RunFrames(3);

        // Both ways must also leave the choice in the preferences.
        Assert.Equal("Spanish", ride.Host.Prefs.GetString(LanguageManager.LanguageKey));
        Assert.StartsWith("Te damos la bienvenida a Upper Dam", ride.Shown("Tour/Narration/Body"));
        Assert.Equal("Mirar alrededor", ride.Shown("Tour/Narration/Close/Label"));
        Assert.Equal("Siguiente", ride.Shown("Tour/Controls/Next/Label"));
    }
}
