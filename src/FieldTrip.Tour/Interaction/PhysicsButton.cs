using System.Numerics;
using System.Runtime.CompilerServices;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// A 3D button in the photosphere: it grows while pointed at, passes clicks on while clickable,
/// and can switch every interactable of the scene between clickable and not. At scene start the
/// interactables are not clickable; the scene makes them so (when the opening narration closes).
/// </summary>
public sealed class PhysicsButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointTarget
{
    public const string InteractableTag = "Scene_Interactable";

    private static readonly Color ClickableColor = new(0, 0, 0, 1);
    private static readonly Color UnclickableColor = new(1, 1, 1, 0.5f);

    // What the last switch of all interactables left each scene at, so that a button activated
    // later takes that state instead of switching the whole scene off again.
    private static readonly ConditionalWeakTable<Scene, StrongBox<bool>> SceneState = new();

    public Vector3 resize3D;
    public UIEvent onClick { get; } = new();

    private Transform? iconResponsive;
    private bool enabled = true;
    private bool grown;

    /// <summary>Whether clicks are passed on.</summary>
    public bool IsClickable => enabled;

    protected override void Start()
    {
        iconResponsive = Transform;
        if (SceneState.TryGetValue(GameObject.Scene, out var state))
        {
            if (GameObject.Tag != InteractableTag) return;
            if (state.Value) Enable();
            else Disable();
        }
        else ToggleAllButtons(false);
    }

    public void ToggleAllButtons(bool buttonState)
    {
        Remember(GameObject.Scene, buttonState);
        foreach (var obj in Host.FindGameObjectsWithTag(InteractableTag))
        {
            var button = obj.GetComponent<PhysicsButton>();
            if (button is null)
            {
                Host.Log.Warning($"{obj.Path} is tagged {InteractableTag} but has no PhysicsButton: skipped.");
                continue;
            }
            Remember(obj.Scene, buttonState);
            if (buttonState) button.Enable();
            else button.Disable();
        }
    }

    private static void Remember(Scene scene, bool state) => SceneState.GetOrCreateValue(scene).Value = state;

    public void Disable()
    {
        enabled = false;
        Paint(UnclickableColor);
        FirstChild()?.SetActive(false);
    }

    internal void Enable()
    {
        enabled = true;
        Paint(ClickableColor);
        FirstChild()?.SetActive(true);
    }

    private void Paint(Color color) => GetComponent<Renderer>()?.Material.SetColor(Material.ColorProperty, color);

    private GameObject? FirstChild() => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>
    /// What a click does, for a control that stands in for the pointer: the marker's button, which
    /// keyboard focus can reach and press.
    /// </summary>
    public void Click()
    {
        if (enabled) onClick.Invoke();
    }

    // Grown once however many enters arrive, and shrunk back when the button goes away under the
    // pointer, so that it never stays large.
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (grown) return;
        grown = true;
        (iconResponsive ?? Transform).LocalScale += resize3D;
    }

    public void OnPointerExit(PointerEventData eventData) => Shrink();

    protected override void OnDisable() => Shrink();

    private void Shrink()
    {
        if (!grown) return;
        grown = false;
        (iconResponsive ?? Transform).LocalScale -= resize3D;
    }
}
