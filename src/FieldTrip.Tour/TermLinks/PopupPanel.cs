using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Kit;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// The scene's glossary popup: a term's title, description and picture. Hidden, it is fully
/// transparent and lets the pointer through; Esc or its close control (bound to <see cref="Hide"/>)
/// hides it again.
/// </summary>
public sealed class PopupPanel : Component
{
    [SceneField] private GameObject? title = null;
    [SceneField] private GameObject? description = null;
    [SceneField] private Image? image = null;

    private CanvasGroup? group;
    private GameObject? shownMarker;

    /// <summary>The popup of the scene; the last one to start wins.</summary>
    public static PopupPanel? instance;

    /// <summary>Whether the popup shows now.</summary>
    public bool IsShown => group is { Alpha: > 0f };

    protected override void Start()
    {
        instance = this;
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // Esc is also the leave dialog's key: while the popup shows, Esc closes the popup alone.
        shownMarker = GameObject.Scene.CreateObject("Shown", Transform);
        foreach (var dialogs in Host.FindObjectsOfType<DialogManager>(includeInactive: true))
            if (!dialogs.openBlockers.Contains(shownMarker)) dialogs.openBlockers.Add(shownMarker);
        SetShown(false);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        var input = InputModel.For(Host);
        if (input.GetKeyDown(Key.Escape) || input.GetDown(ControllerButton.Back)) SetShown(false);
    }

    /// <summary>Opens the shared popup for an item, turned like <paramref name="panel"/> and at <paramref name="panelHanger"/>.</summary>
    public static void Show(ItemData itemData, GameObject? panel, GameObject? panelHanger, GameHost? askedBy = null)
    {
        var popup = instance;
        if (popup is null || popup.IsDestroyed || popup.group is null)
        {
            askedBy?.Log.Warning($"No glossary popup in the loaded scenes; \"{itemData.LinkID}\" is not shown.");
            return;
        }
        popup.SetShown(true);
        if (panel is not null) popup.Transform.Rotation = panel.Transform.Rotation;
        if (panelHanger is not null) popup.Transform.Position = panelHanger.Transform.Position;
        ShowKey(popup.title, itemData.Name);
        ShowKey(popup.description, itemData.Description);
        // A missing picture was reported once, when the glossary was read.
        if (popup.image is not null) popup.image.Sprite = itemData.Sprite;
    }

    /// <summary>Hides the shared popup (bound to its close control).</summary>
    public void Hide() => (instance is { IsDestroyed: false } ? instance : this).SetShown(false);

    private void SetShown(bool shown)
    {
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
        shownMarker?.SetActive(shown);
    }

    private static void ShowKey(GameObject? holder, string? key)
    {
        var panel = holder?.GetComponent<TextLocalizerUI>();
        if (panel is null) return;
        panel.key = key;
        panel.KeyChanged();
    }
}
