using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The journal: each station's entries stay locked (their placeholders shown) until the participant
/// has reached that station. Decided once, at start, from the name of the scene this journal lives in.
/// </summary>
public sealed class JournalManager : Component
{
    public GameObject[] upperdamENTRIES = [], upperdamHIDDEN = [];
    public GameObject[] stonefordENTRIES = [], stonefordHIDDEN = [];
    public GameObject[] ridgecutENTRIES = [], ridgecutHIDDEN = [];
    public GameObject[] ashlockENTRIES = [], ashlockHIDDEN = [];
    public GameObject[] limekilnENTRIES = [], limekilnHIDDEN = [];
    public GameObject[] furnacehillENTRIES = [], furnacehillHIDDEN = [];
    public GameObject[] marketvilleENTRIES = [], marketvilleHIDDEN = [];
    public GameObject[] millbrookENTRIES = [], millbrookHIDDEN = [];
    public GameObject[] keelhavenENTRIES = [], keelhavenHIDDEN = [];

    /// <summary>The journal's cover, shown when no page is open.</summary>
    public GameObject? JournalLogo;

    public GameObject[] journalPAGES = [];

    private MissingReferences? _missing;

    private MissingReferences Missing => _missing ??= new MissingReferences(this);

    private StationItems Station(int n) => n switch
    {
        1 => new(upperdamENTRIES, upperdamHIDDEN, "upperdam"),
        2 => new(stonefordENTRIES, stonefordHIDDEN, "stoneford"),
        3 => new(ridgecutENTRIES, ridgecutHIDDEN, "ridgecut"),
        4 => new(ashlockENTRIES, ashlockHIDDEN, "ashlock"),
        5 => new(limekilnENTRIES, limekilnHIDDEN, "limekiln"),
        6 => new(furnacehillENTRIES, furnacehillHIDDEN, "furnacehill"),
        7 => new(marketvilleENTRIES, marketvilleHIDDEN, "marketville"),
        8 => new(millbrookENTRIES, millbrookHIDDEN, "millbrook"),
        _ => new(keelhavenENTRIES, keelhavenHIDDEN, "keelhaven"),
    };

    // The journal's own scene, not the active one: a station added by the timed chain starts while
    // the station being left is still active, and would open one station too few.
    protected override void Start()
    {
        hideENTRIES();
        resetJournalPages();
        UnlockUpTo(StationReached.Of(GameObject.Scene.Name));
    }

    public void resetJournalPages()
    {
        JournalLogo?.SetActive(true);
        foreach (var page in journalPAGES) page?.SetActive(false);
    }

    public void hideENTRIES()
    {
        for (var n = 1; n <= 9; n++) Station(n).Lock(Missing, "ENTRIES", "HIDDEN");
    }

    private void UnlockUpTo(int station)
    {
        for (var n = 1; n <= station; n++) Station(n).UnlockEntries(Missing, "ENTRIES", "HIDDEN");
    }

    public void UPPERDAMreloaded() => UnlockUpTo(1);

    public void STONEFORDreloaded() => UnlockUpTo(2);

    public void RIDGECUTreloaded() => UnlockUpTo(3);

    public void ASHLOCKreloaded() => UnlockUpTo(4);

    public void LIMEKILNreloaded() => UnlockUpTo(5);

    public void FURNACEHILLreloaded() => UnlockUpTo(6);

    public void MARKETreloaded() => UnlockUpTo(7);

    public void MILLBROOKreloaded() => UnlockUpTo(8);

    public void KEELHAVENreloaded() => UnlockUpTo(9);

    public void EPILOGUEreloaded() => KEELHAVENreloaded();
}
