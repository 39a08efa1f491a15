using System.Globalization;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the text typed into the
/// input model each frame (any Unicode: ñ, á, ¿), '\b' deletes the last character and enter ends
/// the edit. Losing the selection also ends it; <see cref="OnEndEdit"/> then gets the text.
/// <see cref="CharacterLimit"/> counts UTF-16 code units and never splits a surrogate pair.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInput
{
    private string _text = "";

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>The label that shows the text (masked for passwords and PINs).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => Set(Limit(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(Limit(value ?? ""), notify: false);

    public string DisplayText => ContentType is ContentType.Password or ContentType.Pin ? new string('*', _text.Length) : _text;

    private void Set(string value, bool notify)
    {
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = DisplayText;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0 || s.Length <= CharacterLimit) return s;
        var cut = CharacterLimit;
        if (char.IsHighSurrogate(s[cut - 1])) cut--;
        return s[..cut];
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) return;
        IsFocused = true;
        Select();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) ActivateInputField();
    }

    /// <summary>While editing, Space, Enter and the arrows are the text's.</summary>
    public override bool WantsKey(Key key) => IsFocused && key is Key.Space or Key.Enter or Key.Left or Key.Right;

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        IsFocused = false;
        base.OnDisable();
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var typed = InputModel.For(Host).TypedText;
        if (typed.Length > 0) Type(typed);
    }

    /// <summary>Applies typed text as if it came from the keyboard.</summary>
    public void Type(string typed)
    {
        var text = _text;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\b')
            {
                if (text.Length == 0) continue;
                var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
                text = text[..^cut];
                continue;
            }
            if (c is '\n' or '\r' or '\u001b')
            {
                Set(text, notify: true);
                DeactivateInputField();
                return;
            }
            var unit = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? typed.Substring(i++, 2) : c.ToString();
            if (!Accepts(text, unit)) continue;
            if (CharacterLimit > 0 && text.Length + unit.Length > CharacterLimit) continue;
            text += unit;
        }
        Set(text, notify: true);
    }

    private bool Accepts(string current, string unit)
    {
        var c = unit[0];
        if (unit.Length == 1 && char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.'));
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return unit.Length == 1 && char.IsLetterOrDigit(c);
            case ContentType.Name:
                return unit.Length == 1 && (char.IsLetter(c) || c is ' ' or '\'' or '-');
            case ContentType.EmailAddress:
                return unit.Length == 1 && (char.IsLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c));
            default:
                return CharUnicodeInfo.GetUnicodeCategory(unit, 0) != UnicodeCategory.Control;
        }
    }
}
