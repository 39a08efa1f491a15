using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A choice among options. A click opens the list (the Desktop draws it from
/// <see cref="Options"/> while <see cref="IsExpanded"/>); <see cref="Choose"/> picks one and closes it.
/// The caption text and image show the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public List<DropdownOption> Options { get; } = new();

    public UIEvent<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public bool IsExpanded { get; private set; }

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
        if (IsActiveAndEnabled && IsInteractable() && Options.Count > 0) IsExpanded = true;
    }

    public void Hide() => IsExpanded = false;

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

    public override void OnDeselect()
    {
        base.OnDeselect();
        Hide();
    }
}
