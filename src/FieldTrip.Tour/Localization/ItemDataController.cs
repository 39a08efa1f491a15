using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// The scene's glossary items, and the process-wide list of terms the participant has already met,
/// which decides between the first-sight and the later styling of a linked term.
/// </summary>
public sealed class ItemDataController : Component
{
    private static readonly List<string?> firstTimeTerms = [];

    [SceneField] private ItemData[] items = [];

    /// <summary>
    /// The glossary list to fill the items from when the scene lists none itself (scene files cannot
    /// spell out a glossary item yet); empty for none.
    /// </summary>
    public string glossary = "";

    /// <summary>The scene's glossary; set by the scene, never filled by code.</summary>
    public ItemData[] Items
    {
        get => items;
        set => items = value ?? [];
    }

    protected override void Awake()
    {
        if (items.Length > 0 || glossary.Length == 0) return;
        var text = Host.Resources.LoadText(glossary);
        if (text is null)
        {
            Host.Log.Warning($"{this}: glossary list \"{glossary}\" not found; linked terms will all count as one unknown term.");
            return;
        }
        items = GlossaryList.Read(text, Host.Resources.ContentRoot, Host.Log);
    }

    /// <summary>True, and the term is remembered, when it has not been met before in this process.</summary>
    public bool decideFirstTimeTerm(string? term)
    {
        foreach (var met in firstTimeTerms)
            if (string.Equals(met, term, StringComparison.Ordinal)) return false;
        firstTimeTerms.Add(term);
        return true;
    }

    /// <summary>The shared list itself, not a copy.</summary>
    public List<string?> getFirstTimeTerms() => firstTimeTerms;

    /// <summary>The first item with this link identifier, or an empty item.</summary>
    public ItemData Get(string givenLinkID)
    {
        foreach (var item in items)
            if (string.Equals(item.LinkID, givenLinkID, StringComparison.Ordinal)) return item;
        return default;
    }

    /// <summary>A fresh process has met no term.</summary>
    internal static void ForgetMetTerms() => firstTimeTerms.Clear();
}
