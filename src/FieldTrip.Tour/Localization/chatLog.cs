/*
 * Keeps two parallel sets of topic pictures in step with the stored menu language. On each update
 * the component first lets the language manager run, if one is found, then reads the stored
 * language and passes both sets to one routine that enables the matching set and disables the
 * other. Only the Image components are switched; the objects' own active state is left alone. Two
 * flags limit each kind of warning to one per component, since the same fault would otherwise be
 * logged on every frame.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The conversation log: one English and one Spanish picture per topic, showing those of the stored
/// menu language. It re-reads the choice every frame, so a switch made anywhere shows on the next frame.
/// </summary>
public sealed class chatLog : Component
{
    public const string MechanicsName = "GaMechanics";

    private bool _warnedMechanics;
    private bool _warnedPictures;

    public GameObject? watershedEN;
    public GameObject? watershedSP;

    public GameObject? anthraciteEN;
    public GameObject? anthraciteSP;

    public GameObject? bargeEN;
    public GameObject? bargeSP;

    public GameObject? furnaceEN;
    public GameObject? furnaceSP;

    public GameObject? brownfieldsEN;
    public GameObject? brownfieldsSP;

    public GameObject? confluenceEN;
    public GameObject? confluenceSP;

    public GameObject? depEN;
    public GameObject? depSP;

    public GameObject? epaEN;
    public GameObject? epaSP;

    public GameObject? erodingEN;
    public GameObject? erodingSP;

    public GameObject? fishladderEN;
    public GameObject? fishladderSP;

    public GameObject? geoSurveyEN;
    public GameObject? geoSurveySP;

    public GameObject? groundwaterEN;
    public GameObject? groundwaterSP;

    public GameObject? landfillEN;
    public GameObject? landfillSP;

    public GameObject? packetEN;
    public GameObject? packetSP;

    public GameObject? quarryEN;
    public GameObject? quarrySP;

    public GameObject? shadEN;
    public GameObject? shadSP;

    public GameObject? tributaryEN;
    public GameObject? tributarySP;

    public GameObject? smeltersEN;
    public GameObject? smeltersSP;

    public GameObject? spawningEN;
    public GameObject? spawningSP;

    public GameObject? soxEN;
    public GameObject? soxSP;

    public GameObject? superfundEN;
    public GameObject? superfundSP;

    protected override void Update()
    {
        // Runs before the preference is read, so a value the manager stores during this call
        // already counts in the same frame.
        ApplyStoredChoice();
        var stored = Host.Prefs.GetString(LanguageManager.LanguageKey);
        // A stored value equal to neither language leaves the pictures as they were.
        if (stored == LocalizationSystem.English) Show(English, Spanish);
        else if (stored == LocalizationSystem.Spanish) Show(Spanish, English);
    }

    private void ApplyStoredChoice()
    {
        var manager = Host.Find(MechanicsName)?.GetComponent<LanguageManager>();
        if (manager is not null)
        {
            manager.CHECKLanguage();
            return;
        }
        if (_warnedMechanics) return;
        _warnedMechanics = true;
        Host.Log.Warning($"{this}: no active \"{MechanicsName}\" with a LanguageManager; the pictures follow the stored language alone.");
    }

    /// <summary>
    /// A new topic needs its fields in both lists, or its picture is never switched. The array is
    /// rebuilt on each access, so a reassigned field takes effect at the next update.
    /// </summary>
    private GameObject?[] English => [watershedEN, anthraciteEN, bargeEN, furnaceEN, brownfieldsEN, confluenceEN, depEN, epaEN, erodingEN, fishladderEN, geoSurveyEN, groundwaterEN, landfillEN, packetEN, quarryEN, shadEN, tributaryEN, smeltersEN, spawningEN, soxEN, superfundEN];

    private GameObject?[] Spanish => [watershedSP, anthraciteSP, bargeSP, furnaceSP, brownfieldsSP, confluenceSP, depSP, epaSP, erodingSP, fishladderSP, geoSurveySP, groundwaterSP, landfillSP, packetSP, quarrySP, shadSP, tributarySP, smeltersSP, spawningSP, soxSP, superfundSP];

    private void Show(GameObject?[] shown, GameObject?[] hidden)
    {
        // Hiding comes second, so a picture placed in both sets ends up disabled.
        SetPictures(shown, true);
        SetPictures(hidden, false);
    }

    private void SetPictures(GameObject?[] objects, bool enabled)
    {
        foreach (var obj in objects)
        {
            var picture = obj?.GetComponent<Image>();
            if (picture is not null)
            {
                picture.Enabled = enabled;
                continue;
            }
            // The flag covers both sets: with three pictures missing, only the first one met is
            // logged, and the loop still reaches the rest.
            if (_warnedPictures) continue;
            _warnedPictures = true;
            Host.Log.Warning($"{this}: a topic picture is missing (no object or no Image on it); the other pictures still switch.");
        }
    }
}
