using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// One glossary item as a scene lists it. <see cref="Name"/> and <see cref="Description"/> are
/// narration-sheet keys written with their double quotes, as the sheet writes them.
/// </summary>
public record struct ItemData
{
    /// <summary>The identifier the narration's link tags carry, without quotes.</summary>
    public string? LinkID { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    /// <summary>The term's picture (content/generated/glossary/&lt;id&gt;.png).</summary>
    public Sprite? Sprite { get; set; }
}
