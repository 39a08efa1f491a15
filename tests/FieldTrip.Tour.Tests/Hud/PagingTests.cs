/*
 * Checks how a ScrollSnapRect lays out, snaps and turns its pages, and how the glossary's tabs
 * change picture and content. The geometry tests build a small canvas through the nested View, act
 * on its Snap, let the host run simulated time and then read CurrentPage and the content's
 * position; the last two drive the shipped menu through HudTrip. With three pages 800 wide, page p
 * shows when the content stands at 800 - 800p. A turn glides there over several frames, so a final
 * position is read only after enough time has run. The shared xUnit collection keeps these tests
 * from running in parallel with the other classes in it.
 */
using System.Globalization;
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Tour.Tests.Hud;

/// <summary>The page-snapping view and the tab group: a hand-built view for its geometry, the shipped books for turning pages.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class PagingTests
{
    /// <summary>
    /// Owns one host with a ScrollRect and a ScrollSnapRect on the same object. Disposing it ends
    /// the host, so each test makes its own in a using.
    /// </summary>
    private sealed class View : IDisposable
    {
        /// <summary>
        /// A negative icon count makes no icon row and leaves pageSelectionIcons alone, while 0
        /// would make an empty row. Pages and viewport are both 800 by 400, which makes a page
        /// exactly one viewport wide.
        /// </summary>
        public View(int pages, int icons = -1, bool vertical = false, bool hidden = false)
        {
            var source = new CodeSceneSource();
            source.Add("ui", s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
                var obj = s.CreateObject("View", canvas.Transform);
                obj.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 400);
                var content = s.CreateObject("Content", obj.Transform).AddComponent<RectTransform>();
                for (var i = 0; i < pages; i++) s.CreateObject($"Page{i}", content.Transform).AddComponent<RectTransform>().SizeDelta = new Vector2(800, 400);
                // With inertia off and movement unrestricted, the scroll view neither carries the
                // content on after a drag nor pulls it back at an edge, so the snap view alone
                // brings it to rest on a page.
                var scroll = obj.AddComponent<ScrollRect>();
                (scroll.Content, scroll.Horizontal, scroll.Vertical, scroll.Inertia, scroll.MovementType) = (content, !vertical, vertical, false, MovementType.Unrestricted);
                Snap = obj.AddComponent<ScrollSnapRect>();
                Content = content;
                // Switched off while the scene is being built, before any frame has run, so a
                // hidden view has not started when the test gets it.
                obj.SetActive(!hidden);
                if (icons >= 0)
                {
                    var row = s.CreateObject("Icons", canvas.Transform);
                    for (var i = 0; i < icons; i++) s.CreateObject($"Icon{i}", row.Transform).AddComponent<Image>();
                    (Snap.pageSelectionIcons, Snap.unselectedPage, Snap.selectedPage) = (row.Transform, new Sprite("dot", 18, 18), new Sprite("dot-on", 24, 24));
                }
            });
            Host = new GameHost(HostOptions.ForTests(source, ["ui"])) { PropagateExceptions = true };
            // Subscribed before the scene loads, so that warnings given while it loads and in its
            // first two frames are kept too.
            Host.Log.MessageReceived += e => Log.Add(e.Message);
            Host.Scenes.LoadScene("ui");
            Host.RunFrames(2);
        }

        public GameHost Host { get; }

        /// <summary>
        /// Filled in by the scene builder above, so it is null until the constructor has loaded the
        /// scene.
        /// </summary>
        public ScrollSnapRect Snap { get; private set; } = null!;

        public RectTransform Content { get; private set; } = null!;

        public List<string> Log { get; } = [];

        public PointerEventData Pointer => EventSystem.For(Host).GetPointer(EventSystem.MouseLeftId);

        /// <summary>A drag of the content by <paramref name="dx"/> over <paramref name="seconds"/>, delivered as the event system would.</summary>
        public void Drag(float dx, double seconds)
        {
            // This pointer data is never moved: the length of the swipe shows only in the
            // content's position, and its duration only in the host time that passes between begin
            // and end.
            var data = Pointer;
            Snap.OnBeginDrag(data);
            Snap.OnDrag(data);
            Host.RunFor(seconds);
            // One jump by hand, made after the time has passed, so the drag ends at exactly start
            // + dx: -150 takes the first page's 800 to 650.
            Content.AnchoredPosition += new Vector2(dx, 0);
            Snap.OnDrag(data);
            Snap.OnEndDrag(data);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_view_prepared_while_hidden_has_its_pages_laid_out_and_its_dot_marked_and_its_start_then_changes_none()
    {
        using var view = new View(3, icons: 3, hidden: true);
        // Has to be set before PrepareWhileHidden, which places the content and marks the dot for
        // this page.
        view.Snap.startingPage = 1;
        // Adding 0 makes a -0 read 0.
        string Layout() => string.Join(" ", Enumerable.Range(0, 3).Select(i => view.Content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X)
            .Append(view.Content.SizeDelta.X).Append(view.Content.AnchoredPosition.X + 0f).Select(x => x.ToString(CultureInfo.InvariantCulture)));
        // Each dot's picture and size: the starting page's is the marked one.
        string Dots() => string.Join(" ", Enumerable.Range(0, 3).Select(i => view.Snap.pageSelectionIcons!.GetChild(i).GameObject.GetComponent<Image>()!)
            .Select(d => $"{d.Sprite?.Name ?? "none"}:{d.RectTransform.SizeDelta.X.ToString(CultureInfo.InvariantCulture)}"));

        view.Snap.PrepareWhileHidden();
        var (prepared, dots) = (Layout(), Dots());
        view.Snap.GameObject.SetActive(true);
        // The first frame in which the view is active, so its start runs here. Comparing with the
        // strings taken before it shows that starting does not lay out or mark anything
        // differently.
        view.Host.RunFrames(1);

        // Pages at -800, 0 and 800 in content 2400 wide, moved so that the second shows; its dot
        // marked (so the marked dot's picture is among what a hidden panel shows and is made ready).
        Assert.Equal("-800 0 800 2400 0", prepared);
        // The marked dot takes its picture's native width, 24. The other two keep their width of
        // 100 and no picture, because a dot is given the unselected picture when the selection
        // leaves it, not at the start.
        Assert.Equal("none:100 dot-on:24 none:100", dots);
        Assert.True(view.Snap.HasStarted);
        Assert.Equal(prepared, Layout());
        Assert.Equal(dots, Dots());
        Assert.Equal(1, view.Snap.CurrentPage);
    }

    [Fact]
    public void Three_pages_800_wide_are_laid_out_one_viewport_apart_and_the_first_shows()
    {
        using var view = new View(3);
        Assert.Equal(new Vector2(2400, 0), view.Content.SizeDelta);
        Assert.Equal([-800f, 0f, 800f], Enumerable.Range(0, 3).Select(i => view.Content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X));
        // The page centres lie at -800, 0 and 800 from the content's middle, so the content has to
        // stand at +800 to bring the first one into view.
        Assert.Equal(new Vector2(800, 0), view.Content.AnchoredPosition);
        Assert.Equal(0, view.Snap.CurrentPage);
    }

    /// <summary>
    /// Each case starts on page 0 with the content at 800; page 1 is at 0, so halfway is 400. A
    /// drag of -150 ends at 650, still nearest to page 0, so only its speed can turn the page. One
    /// of -900 ends at -100, nearest to page 1, and one of 150 ends at 950, where there is no
    /// earlier page to go to.
    /// </summary>
    [Theory]
    [InlineData(-150, 0.2, 1)]   // a short fast swipe towards the next page turns it
    [InlineData(-150, 0.4, 0)]   // too slow: back to the nearest page
    [InlineData(-900, 0.2, 1)]   // longer than a page: the nearest page, which is now the next one
    [InlineData(150, 0.2, 0)]    // towards before the first page: stays on the first
    public void A_drag_ends_on_a_page(float dx, double seconds, int page)
    {
        using var view = new View(3);
        view.Drag(dx, seconds);
        view.Host.RunFor(2);
        Assert.Equal(page, view.Snap.CurrentPage);
        Assert.Equal(new Vector2(800 - page * 800, 0), view.Content.AnchoredPosition); // exactly on it once the glide ends
        Assert.False(view.Snap.IsGliding);
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends_and_each_frame_covers_a_sixth_of_the_way_at_60_fps()
    {
        using var view = new View(3);
        view.Snap.NextScreen();
        view.Host.RunFrames(1, 1f / 60);
        // The whole way is 800, so the first frame covers 133.33 and leaves the content at 666.67.
        // The frame length is passed explicitly because a sixth is the share for 1/60 s.
        Assert.Equal(800 - 800f / 6, view.Content.AnchoredPosition.X, 2);
        // With the turn above this makes three on a view of three pages: the last one has nowhere
        // to go and leaves page 2 showing, at 800 - 1600 = -800.
        view.Snap.NextScreen();
        view.Snap.NextScreen();
        view.Host.RunFor(3);
        Assert.Equal((2, -800f), (view.Snap.CurrentPage, view.Content.AnchoredPosition.X));
        // Two turns back would reach the first page from page 2; the other two must change
        // nothing.
        for (var i = 0; i < 4; i++) view.Snap.PreviousScreen();
        view.Host.RunFor(3);
        Assert.Equal((0, 800f), (view.Snap.CurrentPage, view.Content.AnchoredPosition.X));
    }

    [Fact]
    public void A_view_without_pages_or_with_the_wrong_number_of_icons_warns_once_and_goes_on()
    {
        using (var empty = new View(0))
        {
            // None of these three calls has a page to go to, so each must leave CurrentPage at 0
            // and the host able to run on.
            empty.Snap.SetPage(2);
            empty.Snap.LerpToPage(1);
            empty.Snap.NextScreen();
            empty.Host.RunFrames(2);
            Assert.Equal(0, empty.Snap.CurrentPage);
            Assert.Contains(empty.Log, l => l.Contains("View (ScrollSnapRect): SetPage with no pages", StringComparison.Ordinal));
        }
        using var mismatched = new View(4, icons: 3);
        mismatched.Snap.NextScreen();
        mismatched.Host.RunFor(2);
        // Four pages against three icons. The message must be there exactly once, although a turn
        // and two seconds of frames come after the start.
        Assert.Single(mismatched.Log, ScrollSnapRect.IconCountMismatch);
        // When the counts differ the dots are left alone altogether: none gets a picture, not even
        // the one for the page that shows.
        Assert.All(mismatched.Host.FindObjectsOfType<Image>(), i => Assert.Null(i.Sprite));
        using var marked = new View(3, icons: 3);
        marked.Snap.NextScreen();
        marked.Host.RunFor(2);
        // The first dot was marked at the start and then left, so it has the plain picture; the
        // third was never selected and still has none.
        Assert.Equal(["dot", "dot-on", null], marked.Host.FindObjectsOfType<Image>().Select(i => i.Sprite?.Name));
        Assert.Equal(24f, marked.Host.FindObjectsOfType<Image>()[1].RectTransform.SizeDelta.X); // the picture's native size
    }

    [Fact]
    public void The_shipped_gallery_turns_with_its_buttons_the_wheel_the_arrows_and_the_shoulder_buttons()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Press("MasterButton");
        trip.Press("Bar/GameButtons/Progress");
        trip.Press("ProgressPanel/Books");
        var gallery = trip.Component<ScrollSnapRect>("Gallery/Pages/View");
        Assert.Equal((10, 0), (gallery.PageCount, gallery.CurrentPage));
        trip.Press("Gallery/Pages/Next");
        Assert.Equal(1, gallery.CurrentPage);
        var input = InputModel.For(trip.Host);
        // The pointer is put over the pages before the wheel moves, and -1 then turns forward,
        // from page 1 to page 2.
        trip.Hover("Gallery/Pages/View");
        input.AddScroll(-1);
        trip.Host.RunFrames(1);
        Assert.Equal(2, gallery.CurrentPage);
        input.SetThumbstick(Controller.RTouch, true, new Vector2(-1, 0)); // held: one page, not one a frame
        trip.Host.RunFrames(5);
        // Back to the centre before the next input, so that the turn seen after it can only come
        // from the gamepad's button.
        input.SetThumbstick(Controller.RTouch, true, Vector2.Zero);
        trip.Host.RunFrames(1);
        Assert.Equal(1, gallery.CurrentPage);
        input.ConnectedControllers |= Controller.Gamepad;
        trip.Tap(ControllerButton.PrimaryHandTrigger, Controller.Gamepad);
        Assert.Equal(2, gallery.CurrentPage);
        var journal = trip.Component<ScrollSnapRect>("Journal/Pages/View");
        Assert.False(journal.GameObject.ActiveInHierarchy); // the journal's cover is up: its pages do not turn
        trip.Hover("MasterButton");
        trip.Tap(ControllerButton.SecondaryHandTrigger, Controller.Gamepad); // nothing hovered: the first open view
        Assert.Equal(1, gallery.CurrentPage);
        trip.Host.RunFor(2);
        // Dot1 belongs to page index 1, where the turns 0, 1, 2, 1, 2, 1 have ended.
        Assert.True(trip.Hud("Gallery/Pages/Dots/Dot1").GetComponent<Image>()!.Sprite!.Name == "dot-on");
    }

    [Fact]
    public void Glossary_tabs_show_hover_and_active_pictures_and_the_content_of_the_selected_tab()
    {
        using var trip = new HudTrip("UPPERDAM");
        foreach (var book in new[] { "Journal", "Gallery", "Glossary" }) trip.Hud(book).SetActive(true);
        trip.Host.RunFrames(1);
        // Lists the pictures in the fixed order Water, Land, Work, so one string tells which tab
        // is idle, hovered or active.
        string Pictures() => string.Join(" ", new[] { "Water", "Land", "Work" }.Select(t => trip.Component<Image>($"Glossary/Tabs/{t}").Sprite!.Name));
        trip.Click("Glossary/Tabs/Work");
        Assert.Equal("Glossary/Contents/Work", trip.Open("Glossary/Contents/Water", "Glossary/Contents/Land", "Glossary/Contents/Work"));
        Assert.Equal("tab-idle tab-idle tab-active", Pictures()); // the pointer is still over the selected tab
        trip.Hover("Glossary/Tabs/Water");
        Assert.Equal("tab-hover tab-idle tab-active", Pictures());
        trip.Hover("Glossary/Tabs/Work");
        Assert.Equal("tab-idle tab-idle tab-active", Pictures());
        trip.Press("Glossary/Tabs/Land"); // the keyboard's way: the tab's button
        // The pointer still rests on Work, yet Work becomes idle and not hovered when the
        // selection moves to Land.
        Assert.Equal(("Glossary/Contents/Land", "tab-idle tab-active tab-idle"), (trip.Open("Glossary/Contents/Water", "Glossary/Contents/Land", "Glossary/Contents/Work"), Pictures()));
        Assert.StartsWith("Sediment", trip.Component<Text>("Glossary/Contents/Land/View/Content/Term_sediment/Name").Value);
    }
}
