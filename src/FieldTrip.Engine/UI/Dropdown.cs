using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A choice among options. A click opens the list: one button per option, placed under the
/// dropdown as the last child of its root canvas so that it is drawn, and hit, over everything
/// else of the canvas. A click on an option (or <see cref="Choose"/>) picks it and closes the list;
/// a click anywhere else closes it. The caption text and image show the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IDropdownInput
{
    private int _value;

    public List<DropdownOption> Options { get; } = new();

    public UIEvent<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list's object, while it is open.</summary>
    public GameObject? List => IsExpanded ? _list : null;

    /// <summary>The options' texts, for a scene file to set.</summary>
    public string[] OptionTexts
    {
        get => Options.Select(o => o.Text).ToArray();
        set
        {
            Options.Clear();
            AddOptions(value ?? []);
        }
    }

    /// <summary>The open list's background; its options take the dropdown's own colours.</summary>
    public Color ListColor { get; set; } = new(0.1f, 0.14f, 0.18f, 0.97f);

    /// <summary>The height of one option in the open list, in the canvas's units; 0 for the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    private GameObject? _list;

    /// <summary>The chosen option's index, clamped to the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public DropdownOption? SelectedOption => _value >= 0 && _value < Options.Count ? Options[_value] : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        var option = SelectedOption;
        if (CaptionText is not null) CaptionText.Value = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Options.Count == 0) return;
        var own = GetComponent<RectTransform>();
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (own is null || root is null) return;
        _list = DropdownList.Build(this, own, root.RectTransform);
    }

    public void Hide()
    {
        var list = _list;
        _list = null;
        if (list is not { IsDestroyed: false }) return;
        list.SetActive(false);
        list.Destroy();
    }

    /// <summary>Picks an option from the open list.</summary>
    public void Choose(int index)
    {
        Hide();
        Value = index;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        if (IsExpanded) Hide();
        else Show();
    }

    // Pressing an option selects it, which deselects the dropdown: the list stays open for that click.
    public override void OnDeselect()
    {
        base.OnDeselect();
        var now = EventSystem.For(Host).CurrentSelectedGameObject;
        if (now is not null && _list is { IsDestroyed: false } list && now.Transform.IsChildOf(list.Transform)) return;
        Hide();
    }

    // A scene may set the caption after the options.
    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
