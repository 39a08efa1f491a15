using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Tour.Tests.Hud;

/// <summary>Which stations the shipped journal and gallery open in each scene, and how they cope with a half-made scene.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class JournalGalleryTests
{
    /// <summary>The stations whose journal entry is open (placeholder hidden) and whose gallery page is open, as "1..n" strings.</summary>
    private static (string Journal, string Gallery, string New) Unlocked(HudTrip trip)
    {
        string Open(string book, string item) => string.Concat(Enumerable.Range(1, 9).Select(n =>
        {
            var slot = $"{book}/Pages/View/Content/Station{n}";
            var open = trip.Hud($"{slot}/{item}").ActiveSelf;
            Assert.NotEqual(open, trip.Hud($"{slot}/Locked").ActiveSelf); // an item and its placeholder share the slot
            return open ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }));
        // The badges decide when the participant first opens the book.
        trip.Hud("Journal").SetActive(true);
        trip.Hud("Journal/Pages").SetActive(true);
        var marked = string.Concat(Enumerable.Range(1, 9).Where(n => trip.Hud($"Journal/Pages/View/Content/Station{n}/Entry/New").ActiveInHierarchy));
        return (Open("Journal", "Entry"), Open("Gallery", "Page"), marked);
    }

    [Theory]
    [InlineData("UPPERDAM", "1", "1")]
    [InlineData("UPPERDAMW2", "1", "1")]
    [InlineData("STONEFORD", "12", "2")]
    [InlineData("MARKETVILLE", "1234567", "7")]
    [InlineData("KEELHAVEN2", "123456789", "9")]
    [InlineData("EndMeetingPoint", "123456789", "9")]
    [InlineData("360player", "123456789", "9")]
    [InlineData("POSTtest", "123456789", "9")]
    public void Each_scene_opens_every_station_up_to_its_own(string scene, string open, string marked)
    {
        using var trip = new HudTrip(scene);
        trip.Hud("").SetActive(true); // the post-test keeps its menu behind the form until asked for
        trip.Host.RunFrames(1);
        // The cover shows and no journal page; the fly-over's page is open everywhere.
        Assert.True(trip.Hud("Journal/Cover").ActiveSelf);
        Assert.False(trip.Hud("Journal/Pages").ActiveSelf);
        Assert.Equal((open, open, marked), Unlocked(trip));
        Assert.Equal((true, false), (trip.Hud("Gallery/Pages/View/Content/Flyby/Page").ActiveSelf, trip.Hud("Gallery/Pages/View/Content/Flyby/Locked").ActiveSelf));
    }

    [Fact]
    public void A_station_added_by_the_timed_chain_opens_its_own_station_not_the_one_being_left()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Host.Scenes.ActiveScene!.FindByPath("Tour/Controls/Onward")!.SetActive(true);
        var timer = trip.Host.FindObjectOfType<FieldTrip.Tour.Navigation.TransitionTimer>()!;
        timer.VideoPlaying();
        timer.LoadNextLOCATION();
        trip.Host.RunFor(14.1);
        Assert.Equal("UPPERDAM", trip.Active); // Stoneford was added and started while Upper Dam was still active
        trip.Host.RunFor(0.7);
        Assert.Equal("STONEFORD", trip.Active);
        Assert.Equal(("12", "12", "2"), Unlocked(trip));
    }

    [Fact]
    public void An_unlock_button_opens_its_station_and_every_one_before_it_at_once()
    {
        using var trip = new HudTrip("UPPERDAM");
        trip.Component<JournalManager>().MILLBROOKreloaded();
        trip.Component<GalleryManager>().galleryEPILOGUEreloaded();
        Assert.Equal(("12345678", "123456789", "1"), Unlocked(trip));
        trip.Component<JournalManager>().hideENTRIES();
        trip.Component<GalleryManager>().hideMEDIA();
        Assert.Equal(("", "", ""), Unlocked(trip));
        trip.Component<JournalManager>().resetJournalPages();
        Assert.Equal((true, false), (trip.Hud("Journal/Cover").ActiveSelf, trip.Hud("Journal/Pages").ActiveSelf));
    }

    // Names outside the trip, a letter case off, or a half-made scene: nothing opens, nothing throws, one warning per gap.
    [Theory]
    [InlineData("FLYBY", "")]
    [InlineData("upperdam", "")]
    [InlineData("RIDGECUT", "123")]
    public void A_scene_built_by_hand_opens_by_its_name_and_skips_missing_placeholders(string scene, string open)
    {
        var source = new CodeSceneSource();
        var entries = new List<GameObject>();
        var holders = new List<GameObject>();
        source.Add(scene, s =>
        {
            var journal = s.CreateObject("Journal").AddComponent<JournalManager>();
            var gallery = s.CreateObject("Gallery").AddComponent<GalleryManager>();
            GameObject[] Items(string prefix, int n) => Enumerable.Range(1, n).Select(i => s.CreateObject($"{prefix}{i}")).ToArray();
            journal.upperdamENTRIES = Items("entry1-", 1);
            journal.upperdamHIDDEN = Items("hidden1-", 1);
            journal.stonefordENTRIES = Items("entry2-", 2);
            journal.stonefordHIDDEN = Items("hidden2-", 1);          // one placeholder short
            journal.ridgecutENTRIES = [s.CreateObject("entry3-1"), null!];  // a hole
            journal.ridgecutHIDDEN = Items("hidden3-", 2);
            gallery.upperdamPages = Items("page1-", 1);
            gallery.upperdamHidden = [];                               // none at all
            entries.AddRange(journal.upperdamENTRIES.Concat(journal.stonefordENTRIES).Append(journal.ridgecutENTRIES[0]));
            holders.AddRange(journal.upperdamHIDDEN.Concat(journal.stonefordHIDDEN).Concat(journal.ridgecutHIDDEN));
        });
        using var host = new GameHost(HostOptions.ForTests(source, [scene])) { PropagateExceptions = true };
        var log = new List<string>();
        host.Log.MessageReceived += e => log.Add(e.Message);
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
        var shown = string.Join(" ", entries.Where(e => e.ActiveSelf).Select(e => e.Name));
        var expected = open switch
        {
            "" => "entry2-2",                                     // locking skips the item without a placeholder
            _ => "entry1-1 entry2-1 entry2-2 entry3-1",
        };
        Assert.Equal(expected, shown);
        Assert.Equal(open == "" ? 4 : 1, holders.Count(h => h.ActiveSelf));
        Assert.Contains(log, l => l.Contains("stonefordHIDDEN[1] is missing", StringComparison.Ordinal) && l.Contains("Journal", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("ridgecutENTRIES[1] is empty", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("upperdamHidden[0] is missing", StringComparison.Ordinal) && l.Contains("Gallery", StringComparison.Ordinal));
        Assert.Equal(log.Distinct().Count(), log.Count);
    }
}
