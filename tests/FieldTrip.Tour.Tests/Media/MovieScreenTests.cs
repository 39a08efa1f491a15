/*
 * Plays the shipped FLYBY scene with mouse clicks and checks what the scripted video backend was
 * asked to do. Watching makes the choice that opens the screen and runs one more frame, after
 * which tests click the controls and read labels, active flags and the backend's recorded seeks,
 * volumes and mutes. Time moves only through the host's steps, so waits can be placed just before
 * and just after a deadline. The last test turns to the banner screen in UPPERDAM, where volume is
 * a slider.
 */
using FieldTrip.Engine.Media;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Interaction;
using FieldTrip.Tour.Tests.Interaction;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.Media;

/// <summary>
/// The fly-over's movie screen as a participant uses it: the choice, the volume, mute, the seek
/// bar and the end panel, with a scripted 1000-frame movie (30 fps, so 33.3 s).
/// </summary>
[Collection(SharedStateCollection.Name)]
public class MovieScreenTests
{
    private const string Controls = "Screen/Controls";

    private static ShippedScene Watching(bool missing = false)
    {
        var flyby = new ShippedScene("FLYBY", moviesMissing: missing);
        flyby.Click("Choice/Watch");
        Assert.False(flyby.Object("Choice").ActiveSelf);
        Assert.True(flyby.Object("Screen").ActiveInHierarchy);
        flyby.Host.Step(); // the screen's controls start
        return flyby;
    }

    /// <summary>
    /// The cast holds because the scene runs on the scripted backend, which records the calls that
    /// reach it.
    /// </summary>
    private static ScriptedVideoBackend Movie(ShippedScene s) => (ScriptedVideoBackend)s.Get<VideoPlayer>("Screen/Movie").Backend;

    private static string Label(ShippedScene s, string path) => s.Get<Text>(path).Value;

    [Theory]
    [InlineData(0, 0, "50%", 0.5f)]
    [InlineData(1, 0, "60%", 0.6f)]
    [InlineData(5, 0, "100%", 1f)]
    [InlineData(6, 0, "100%", 1f)]
    [InlineData(0, 5, "0%", 0f)]
    [InlineData(0, 6, "0%", 0f)]
    [InlineData(3, 1, "70%", 0.7f)]
    public void Volume_steps_show_apply_to_the_movie_and_set_the_global_volume(int ups, int downs, string shown, float volume)
    {
        using var flyby = Watching();
        // Volume starts at 0.5, moves by 0.1 a click and stops at 0 and 1: three up and one down
        // give 0.7, while a sixth click up changes nothing.
        for (var i = 0; i < ups; i++) flyby.Click($"{Controls}/VolUp");
        for (var i = 0; i < downs; i++) flyby.Click($"{Controls}/VolDown");
        Assert.Equal(shown, Label(flyby, $"{Controls}/VolText"));
        Assert.Equal(volume, Movie(flyby).TrackVolumes[0], 4);
        // Shown and applied at start; the global volume follows only a step.
        Assert.Equal(ups + downs == 0 ? 1f : volume, MediaBackends.For(flyby.Host).ListenerVolume, 4);
    }

    [Fact]
    public void Mute_twice_restores_the_sound_and_the_button_says_what_it_will_do()
    {
        using var flyby = Watching();
        var player = flyby.Get<VideoPlayer>("Screen/Movie");
        flyby.Click($"{Controls}/Mute");
        // Mute is checked on the player and on the backend, as the player's flag alone would not
        // prove that the sound was cut.
        Assert.True(player.GetDirectAudioMute(0));
        Assert.True(Movie(flyby).TrackMutes[0]);
        Assert.False(flyby.Object($"{Controls}/Mute").ActiveSelf);
        flyby.Click($"{Controls}/Unmute");
        Assert.False(player.GetDirectAudioMute(0));
        Assert.False(Movie(flyby).TrackMutes[0]);
        Assert.True(flyby.Object($"{Controls}/Mute").ActiveSelf);
    }

    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(0.5f, 500)]
    [InlineData(0.9905f, 990)]
    [InlineData(0.1f, 100)]
    public void A_press_on_the_bar_seeks_to_that_fraction_of_the_movie(float at, long frame)
    {
        using var flyby = Watching();
        flyby.Click(flyby.OnRect($"{Controls}/Track/Fill", at));
        // Starting the movie records a seek as well, so the last entry is the one made by the
        // press. At 0.9905 the target falls between frames 990 and 991 and the lower one is
        // expected.
        Assert.Equal(frame, Movie(flyby).Seeks[^1]);
    }

    [Theory]
    [InlineData(1.3f, 999)] // past the right edge: the last frame, not the frame count
    [InlineData(-0.3f, 0)]
    public void A_drag_past_either_end_of_the_bar_clamps(float to, long frame)
    {
        using var flyby = Watching();
        // The press must begin on the bar; the pointer then leaves it with the button still held,
        // and the seek goes on following it.
        flyby.PointAt(flyby.OnRect($"{Controls}/Track/Fill", 0.5f));
        flyby.Press(true);
        flyby.MoveMouse(flyby.OnRect($"{Controls}/Track/Fill", to));
        flyby.Press(false);
        Assert.Equal(frame, Movie(flyby).Seeks[^1]);
    }

    [Fact]
    public void The_time_read_out_follows_a_seek()
    {
        using var flyby = Watching();
        flyby.Click(flyby.OnRect($"{Controls}/Track/Fill", 0.5f));
        // Frame 500 at 30 fps is 16.7 seconds, shown rounded down as 0:16; the length of 33.3
        // seconds is rounded up to 0:34.
        Assert.Equal("0:16 / 0:34", Label(flyby, $"{Controls}/Time"));
        flyby.Click($"{Controls}/PlayPause");
        Assert.False(flyby.Get<VideoPlayer>("Screen/Movie").IsPlaying);
        // While the movie is paused the button shows its Play symbol.
        Assert.True(flyby.Object($"{Controls}/PlayPause/Play").ActiveSelf);
    }

    [Fact]
    public void Near_the_end_the_banner_comes_after_one_second_and_the_end_panel_after_three_once()
    {
        using var flyby = Watching();
        flyby.Click(flyby.OnRect($"{Controls}/Track/Fill", 0.985f)); // frame 985; 0.99 is passed at 991
        var host = flyby.Host;
        host.RunFor(0.25); // 0.99 passed 0.2 s after the press
        Assert.True(flyby.Get<Image>($"{Controls}/Track/Fill").FillAmount > 0.99f);
        // That makes 1.1 seconds since the press but only 0.9 since the 0.99 mark, from which the
        // banner's one second is counted.
        host.RunFor(0.85);
        Assert.False(flyby.Object("Screen/Banner").ActiveSelf);
        host.RunFor(0.2);
        Assert.True(flyby.Object("Screen/Banner").ActiveSelf);
        // Now 3.1 seconds since the press and 2.9 since the mark, so the panel is not yet due; the
        // next 0.2 seconds take it past three. The movie itself ran out of frames long before, and
        // the countdown carries on regardless.
        host.RunFor(1.8);
        Assert.False(flyby.Object("Screen/EndPanel").ActiveSelf);
        host.RunFor(0.2);
        Assert.True(flyby.Object("Screen/EndPanel").ActiveSelf);

        // Watching again hides the panel and plays from the start; the movie's end is far off,
        // so nothing asked for before the replay may bring the panel back.
        flyby.Click("Screen/EndPanel/Again");
        Assert.False(flyby.Object("Screen/EndPanel").ActiveSelf);
        Assert.Equal(0, Movie(flyby).Seeks[^1]);
        // Six seconds is twice the panel's delay, yet only about 180 of the 1000 frames, so a
        // leftover countdown would show up here.
        host.RunFor(6);
        Assert.False(flyby.Object("Screen/EndPanel").ActiveSelf);
        Assert.False(flyby.Object("Screen/Banner").ActiveSelf);
        Assert.True(flyby.Get<VideoPlayer>("Screen/Movie").IsPlaying);
    }

    [Fact]
    public void A_seek_back_before_the_panel_is_due_calls_it_off()
    {
        using var flyby = Watching();
        // 0.995 is already past the mark, so both countdowns begin at once; the seek back comes
        // after half a second, before even the banner is due.
        flyby.Click(flyby.OnRect($"{Controls}/Track/Fill", 0.995f));
        flyby.Host.RunFor(0.5);
        flyby.Click(flyby.OnRect($"{Controls}/Track/Fill", 0.1f));
        // Longer than both delays, so a countdown that was not cancelled would have fired by now.
        flyby.Host.RunFor(4);
        Assert.False(flyby.Object("Screen/Banner").ActiveSelf);
        Assert.False(flyby.Object("Screen/EndPanel").ActiveSelf);
    }

    [Fact]
    public void A_missing_movie_says_so_its_controls_do_nothing_and_the_way_on_still_comes()
    {
        using var flyby = Watching(missing: true);
        var movie = Movie(flyby);
        var seeks = movie.Seeks.Count; // the start of playing, asked before the file was known to be missing
        Assert.True(flyby.Object($"{Controls}/Missing").ActiveSelf);
        Assert.Equal("", Label(flyby, $"{Controls}/Time"));
        // These clicks land on the notice at places where a working bar would seek, the second of
        // them past the 0.99 mark.
        flyby.Click(flyby.OnRect($"{Controls}/Missing", 0.5f));
        flyby.Click(flyby.OnRect($"{Controls}/Missing", 0.99f));
        flyby.Click($"{Controls}/PlayPause");
        flyby.Click($"{Controls}/Mute");
        Assert.Equal(seeks, movie.Seeks.Count);
        // The backend may hold no mute entry for the track at all, which counts as not muted.
        Assert.False(movie.TrackMutes.TryGetValue(0, out var muted) && muted);
        // With no movie to reach its end, the end panel comes by itself within three seconds, so
        // the visitor can still go on.
        flyby.Host.RunFor(3);
        Assert.True(flyby.Object("Screen/EndPanel").ActiveSelf);
        flyby.Click("Screen/EndPanel/Onward");
        flyby.Host.RunFor(1);
        Assert.Equal("UPPERDAM", flyby.Host.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("Choice/Skip", "UPPERDAM")]
    [InlineData("Choice/Back", "TUTORIAL")]
    public void The_choice_leads_on_or_back(string button, string scene)
    {
        using var flyby = new ShippedScene("FLYBY");
        flyby.Click(button);
        // The scene change is not immediate; a second is allowed for it to finish.
        flyby.Host.RunFor(1);
        Assert.Equal(scene, flyby.Host.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void The_banner_screen_volume_is_a_slider_shown_at_start_and_the_river_has_its_own()
    {
        using var station = new ShippedScene("UPPERDAM");
        var slider = station.Get<Slider>("BannerScreen/Controls/Volume");
        var ambient = station.Get<AudioSource>("BannerScreen/Ambient");
        Assert.Equal(0.5f, slider.Value, 4); // authored at 1: applied at start, so the first press does not jump
        var movie = (ScriptedVideoBackend)station.Get<VideoPlayer>("BannerScreen/Movie").Backend;
        Assert.Equal(0.5f, movie.TrackVolumes[0], 4);

        station.Click("Tour/Narration/Close");
        station.Click("BannerScreen/Controls/VolUp");
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Equal(0.6f, movie.TrackVolumes[0], 4);
        // The ambient clip is still at 0.4 after the movie's volume went up.
        Assert.Equal(0.4f, ambient.Volume, 4); // a movie's control leaves the clip alone

        // Setting the slider's value is enough to drive the clip; no click or frame is needed.
        station.Get<Slider>("BannerScreen/Controls/AmbientVolume").Value = 0.15f;
        Assert.Equal(0.15f, ambient.Volume, 4);
    }
}
