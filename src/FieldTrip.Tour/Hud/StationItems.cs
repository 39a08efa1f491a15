using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// One station's content items and, index for index, the placeholders shown while they are locked.
/// A content item without a placeholder, or a hole in either array, is skipped with a warning.
/// </summary>
internal readonly record struct StationItems(GameObject?[]? Content, GameObject?[]? Placeholders, string Stem)
{
    private GameObject?[] Items => Content ?? [];

    private GameObject?[] Holders => Placeholders ?? [];

    public void Lock(MissingReferences missing, string contentSuffix, string holderSuffix)
    {
        for (var i = 0; i < Items.Length; i++)
        {
            if (!Pair(i, missing, contentSuffix, holderSuffix, out var item, out var holder)) continue;
            item.SetActive(false);
            holder.SetActive(true);
        }
    }

    /// <summary>The journal's way: item by item, each item then its placeholder.</summary>
    public void UnlockEntries(MissingReferences missing, string contentSuffix, string holderSuffix)
    {
        for (var i = 0; i < Items.Length; i++)
        {
            if (!Pair(i, missing, contentSuffix, holderSuffix, out var item, out var holder)) continue;
            item.SetActive(true);
            holder.SetActive(false);
        }
    }

    /// <summary>The gallery's way: every item, then every placeholder.</summary>
    public void UnlockPages(MissingReferences missing, string contentSuffix, string holderSuffix)
    {
        foreach (var item in Items) item?.SetActive(true);
        foreach (var holder in Holders) holder?.SetActive(false);
        for (var i = 0; i < Items.Length; i++) Pair(i, missing, contentSuffix, holderSuffix, out _, out _);
    }

    private bool Pair(int i, MissingReferences missing, string contentSuffix, string holderSuffix, out GameObject item, out GameObject holder)
    {
        item = Items[i]!;
        holder = i < Holders.Length ? Holders[i]! : null!;
        if (item is null) { missing.Warn($"{Stem}{contentSuffix}[{i}]", "is empty"); return false; }
        if (holder is null) { missing.Warn($"{Stem}{holderSuffix}[{i}]", i < Holders.Length ? "is empty" : "is missing (the placeholders are fewer than the items)"); return false; }
        return true;
    }
}
