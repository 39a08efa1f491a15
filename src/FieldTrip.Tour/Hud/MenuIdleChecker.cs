using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Raises a warning when one menu panel has stayed open longer than that panel's allowed time, at
/// most once per panel. Only the first open panel in list order is timed, and its time starts again
/// whenever another panel takes its place or none is open.
/// </summary>
public sealed partial class MenuIdleChecker : Component
{
    public InactiveMenuTime[] inactiveMenuTimes = [];

    public GameObject? inactivityWarning;

    /// <summary>The panel being timed; the component overwrites it.</summary>
    public GameObject? inactiveObject;

    private float inactivityTime;
    private readonly Dictionary<GameObject, bool> inactivitiesWarned = [];

    // Entries the map accepted: duplicates and empty entries would time one panel twice or nothing.
    private InactiveMenuTime[] _watched = [];

    private MissingReferences? _missing;

    protected override void Start()
    {
        inactivityTime = 0;
        var watched = new List<InactiveMenuTime>(inactiveMenuTimes.Length);
        for (var i = 0; i < inactiveMenuTimes.Length; i++)
        {
            var entry = inactiveMenuTimes[i];
            if (entry.menuPanel is null)
                Host.Log.Warning($"{GameObject.Path} (MenuIdleChecker): inactiveMenuTimes[{i}].menuPanel is not set; skipped.");
            else if (!inactivitiesWarned.TryAdd(entry.menuPanel, false))
                Host.Log.Warning($"{GameObject.Path} (MenuIdleChecker): inactiveMenuTimes[{i}] watches {entry.menuPanel.Path} a second time; skipped.");
            else watched.Add(entry);
        }
        _watched = [.. watched];
    }

    protected override void Update()
    {
        GameObject? open = null;
        foreach (var entry in _watched)
        {
            if (entry.menuPanel is { ActiveInHierarchy: true, IsDestroyed: false } panel) { open = panel; break; }
        }
        if (open is null)
        {
            inactivityTime = 0;
            return;
        }
        if (open != inactiveObject)
        {
            inactiveObject = open;
            inactivityTime = 0;
        }
        inactivityTime += Host.Time.DeltaTime;
        if (inactivitiesWarned.GetValueOrDefault(open)) return;
        foreach (var entry in _watched)
        {
            if (entry.menuPanel!.Name == inactiveObject.Name && entry.waitTime <= inactivityTime) ActivateInactivityWarning();
        }
    }

    public void ActivateInactivityWarning()
    {
        if (inactiveObject is not null) inactivitiesWarned[inactiveObject] = true;
        _missing ??= new MissingReferences(this);
        if (_missing.Check(inactivityWarning, nameof(inactivityWarning))) inactivityWarning!.SetActive(true);
    }
}
