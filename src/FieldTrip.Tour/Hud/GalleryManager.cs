/*
 * Locks and opens gallery pages by station number, from 1 to 9. Start sets the pages that belong
 * to no station, locks all the stations, then opens those up to the number StationReached.Of gives
 * for the scene's name. Station turns a number into its arrays for both the locking and the
 * unlocking loop, and the reloaded methods enter the unlocking loop with a fixed number.
 */
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The gallery: each station's media pages stay locked (their placeholders shown) until the
/// participant has reached that station; the fly-over's pages are open everywhere. Decided once,
/// at start, from the name of the scene this gallery lives in.
/// </summary>
public sealed class GalleryManager : Component
{
    /// <summary>
    /// HudContentCheck finds these arrays by name, as stem plus Pages or Hidden, and passes over a
    /// Pages name it does not find. Rename a field here and its stem there together.
    /// </summary>
    public GameObject[] upperdamPages = [], upperdamHidden = [];
    public GameObject[] stonefordPages = [], stonefordHidden = [];
    public GameObject[] ridgecutPages = [], ridgecutHidden = [];
    public GameObject[] ashlockPages = [], ashlockHidden = [];
    public GameObject[] limekilnPages = [], limekilnHidden = [];
    public GameObject[] furnacehillPages = [], furnacehillHidden = [];
    public GameObject[] marketvillePages = [], marketvilleHidden = [];
    public GameObject[] millbrookPages = [], millbrookHidden = [];
    public GameObject[] keelhavenPages = [], keelhavenHidden = [];

    public GameObject[] galleryPages = [];

    public GameObject[] flybyPages = [], flybyHidden = [];

    private MissingReferences? _missing;

    private MissingReferences Missing => _missing ??= new MissingReferences(this);

    /// <summary>
    /// The order matters, because UnlockUpTo opens the stations from 1 upwards. Any number outside
    /// 1 to 8 gives keelhaven, so callers must stay within 1 to 9.
    /// </summary>
    private StationItems Station(int n) => n switch
    {
        1 => new(upperdamPages, upperdamHidden, "upperdam"),
        2 => new(stonefordPages, stonefordHidden, "stoneford"),
        3 => new(ridgecutPages, ridgecutHidden, "ridgecut"),
        4 => new(ashlockPages, ashlockHidden, "ashlock"),
        5 => new(limekilnPages, limekilnHidden, "limekiln"),
        6 => new(furnacehillPages, furnacehillHidden, "furnacehill"),
        7 => new(marketvillePages, marketvilleHidden, "marketville"),
        8 => new(millbrookPages, millbrookHidden, "millbrook"),
        _ => new(keelhavenPages, keelhavenHidden, "keelhaven"),
    };

    // The gallery's own scene, not the active one (see JournalManager).
    protected override void Start()
    {
        resetGalleryPages();
        // Has to come before UnlockUpTo; run after it, this would lock the reached stations again.
        hideMEDIA();
        UnlockUpTo(StationReached.Of(GameObject.Scene.Name));
    }

    /// <summary>
    /// Leaves the station locks alone. Empty items in the arrays are skipped without a warning.
    /// </summary>
    public void resetGalleryPages()
    {
        foreach (var page in flybyPages) page?.SetActive(true);
        foreach (var holder in flybyHidden) holder?.SetActive(false);
        foreach (var page in galleryPages) page?.SetActive(false);
    }

    public void hideMEDIA()
    {
        for (var n = 1; n <= 9; n++) Station(n).Lock(Missing, "Pages", "Hidden");
    }

    /// <summary>
    /// Only opens, never locks: after a call with 5, a call with 2 does not touch stations 3 to 5.
    /// With 0 the loop does not run.
    /// </summary>
    private void UnlockUpTo(int station)
    {
        for (var n = 1; n <= station; n++) Station(n).UnlockPages(Missing, "Pages", "Hidden");
    }

    public void galleryUPPERDAMreloaded() => UnlockUpTo(1);

    public void gallerySTONEFORDreloaded() => UnlockUpTo(2);

    public void galleryRIDGECUTreloaded() => UnlockUpTo(3);

    public void galleryASHLOCKreloaded() => UnlockUpTo(4);

    public void galleryLIMEKILNreloaded() => UnlockUpTo(5);

    public void galleryFURNACEHILLreloaded() => UnlockUpTo(6);

    public void galleryMARKETreloaded() => UnlockUpTo(7);

    public void galleryMILLBROOKreloaded() => UnlockUpTo(8);

    public void galleryKEELHAVENreloaded() => UnlockUpTo(9);

    public void galleryEPILOGUEreloaded() => galleryKEELHAVENreloaded();
}
