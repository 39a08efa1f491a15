using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// A dropdown whose options are rows of the narration sheet, shown in the language of the
/// "LanguagePreference" preference as the narration panels are, and shown anew when it changes. The
/// chosen index stays: only the words change.
/// </summary>
public sealed class LocalizedDropdown : Component
{
    /// <summary>The sheet rows of the options in order, written as in the sheet (with their double quotes).</summary>
    public List<string> optionKeys = new();

    private Dropdown? _dropdown;
    private bool? _shownEnglish;
    private string? _parsedText;
    private Dictionary<string, string[]>? _table;

    // The sheet is one cached text for every dropdown: read once, not once for each of a map's nine.
    // One reference, so tests running hosts on several threads never see a text with another's table.
    private static Tuple<string, Dictionary<string, string[]>>? s_shared;

    protected override void Start()
    {
        _dropdown = GetComponent<Dropdown>();
        if (_dropdown is null) Host.Log.Warning($"LocalizedDropdown on {GameObject.Path}: the object has no dropdown; its options stay as they are.");
        Refresh();
    }

    // A preference read is a dictionary look-up: cheap enough to follow the language every frame.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_dropdown is null || optionKeys.Count == 0) return;
        var english = !Host.Prefs.HasKey(TextLocalizerUI.PreferenceKey) || Host.Prefs.GetInt(TextLocalizerUI.PreferenceKey) == 1;
        var text = Host.Resources.LoadText(NarrationSheet.SheetName);
        if (english == _shownEnglish && ReferenceEquals(text, _parsedText)) return;
        if (text is null) return;
        if (!ReferenceEquals(text, _parsedText)) (_table, _parsedText) = (Table(text), text);
        _shownEnglish = english;
        var value = _dropdown.Value;
        _dropdown.OptionTexts = optionKeys.Select(k => _table!.TryGetValue(k, out var pair) ? pair[english ? 0 : 1] : TextLocalizerUI.KeyNotFound).ToArray();
        _dropdown.SetValueWithoutNotify(value);
    }

    private static Dictionary<string, string[]> Table(string text)
    {
        if (s_shared is { } shared && ReferenceEquals(shared.Item1, text)) return shared.Item2;
        var table = NarrationSheet.Read(text).Table;
        s_shared = Tuple.Create(text, table);
        return table;
    }
}
