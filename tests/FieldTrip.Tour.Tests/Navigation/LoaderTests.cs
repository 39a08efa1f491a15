/*
 * Exercises the components that change scenes or play movies: the menu, the loader button, the
 * video signal and the movie player. A test opens a host from Trip, enters a scene, adds the
 * component to an object there and calls its method or plays its clip. Calls only queue work, so
 * the host must be stepped or run before State is compared. Video timing comes from a scripted
 * backend whose clip length is set in frames.
 */
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Navigation;

public class LoaderTests
{
    /// <summary>
    /// Needs an active scene, so Enter has to run first. The component is only attached here; it
    /// starts on a later step.
    /// </summary>
    private static T AddTo<T>(FieldTrip.Engine.Hosting.GameHost host, string name) where T : Component, new() =>
        host.Scenes.ActiveScene!.CreateObject(name).AddComponent<T>();

    [Fact]
    public void The_menu_starts_the_scene_after_it_and_quits()
    {
        using var host = Trip.Host();
        host.Enter("GameMenu");
        var menu = AddTo<MainMenu>(host, "Menu");
        menu.StartGame();
        host.Step();
        Assert.Equal("Intro active Intro", host.State());
        // The first menu went away with GameMenu, so quitting needs a new one in Intro.
        AddTo<MainMenu>(host, "Menu").QuitGame();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Each_press_of_the_loader_button_requests_the_scene_again()
    {
        using var host = Trip.Host();
        host.Enter("GameMenu");
        var loader = AddTo<LoadNextScene>(host, "Loader");
        loader.nextScene = "TUTORIAL";
        var loads = 0;
        // Subscribed after Enter, so the load of GameMenu is not counted.
        host.Scenes.SceneLoaded += (s, _) => loads++;
        loader.OnButtonPress();
        loader.OnButtonPress();
        host.RunFrames(3);
        // Both presses came before a frame ran and neither was merged or dropped. The second load
        // replaces the first copy, so State still lists TUTORIAL once.
        Assert.Equal(2, loads);
        Assert.Equal("TUTORIAL active TUTORIAL", host.State());
    }

    [Fact]
    public void A_loader_naming_an_unknown_scene_ends_and_leaves_the_participant_where_they_are()
    {
        using var host = Trip.Host();
        host.Enter("GameMenu");
        var loader = AddTo<LoadNextScene>(host, "Loader");
        loader.nextScene = "NoSuchScene";
        loader.OnButtonPress();
        host.RunFrames(3);
        Assert.Equal("GameMenu active GameMenu", host.State());
        // A routine left waiting for the unknown scene would still be counted here.
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void The_intro_video_end_loads_the_next_scene_once_per_loop_point()
    {
        using var host = Trip.Host();
        host.Enter("Intro");
        var log = new List<string>();
        host.Log.MessageReceived += e => log.Add(e.Message);
        var obj = host.Scenes.ActiveScene!.CreateObject("Video");
        // The player sits on a child of the object that holds the signal, so the Same check below
        // proves the signal looks down the hierarchy for it.
        var screen = host.Scenes.ActiveScene!.CreateObject("Screen", obj.Transform);
        var video = screen.AddComponent<VideoPlayer>();
        ((ScriptedVideoBackend)video.Backend).ClipFrames = 30; // a one-second clip at 30 fps
        video.IsLooping = true;
        video.Url = "intro.mp4";
        var signal = obj.AddComponent<VideoSignal>();
        signal.nextScene = "PRETEST";
        host.Step();
        Assert.Same(video, signal.video);
        var loads = 0;
        host.Scenes.SceneLoaded += (s, _) => loads++;
        video.Play();
        // The 30-frame clip loops at 1 s and would loop again at 2 s, so 1.02 s crosses one loop
        // point.
        host.RunFor(1.02);
        Assert.Equal(["Video Is Over"], log.Where(l => l == "Video Is Over"));
        Assert.Equal("PRETEST active PRETEST", host.State());
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Player_plays_its_movie_from_the_streaming_assets_until_it_stops()
    {
        using var host = Trip.Host();
        host.Enter("360player");
        var bare = AddTo<Player>(host, "Bare"); // no video player: nothing happens
        var obj = host.Scenes.ActiveScene!.CreateObject("Movie");
        var video = obj.AddComponent<VideoPlayer>();
        var backend = (ScriptedVideoBackend)video.Backend;
        backend.ClipFrames = 60;
        var player = obj.AddComponent<Player>();
        // The file name is a private field, set by reflection before the step that starts the
        // component and plays the movie. Renaming the field makes GetField return null and this
        // line throw.
        typeof(Player).GetField("_movieFilename", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(player, "Path1.mp4");
        host.Step();
        Assert.True(video.IsPlaying);
        Assert.Equal(Path.Combine(host.Resources.StreamingAssetsPath, "Path1.mp4"), video.Url);
        // 60 frames at 30 fps last 2 s, so 2.5 s is past the end and the routine that watched the
        // movie has finished.
        host.RunFor(2.5);
        Assert.False(video.IsPlaying);
        Assert.Equal(0, host.Routines.Count);
        Assert.Null(bare.GetComponent<VideoPlayer>());
    }
}
