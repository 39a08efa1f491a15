/*
 * Checks how a text input field takes typed characters. One route goes through the whole input
 * path: a click focuses the field, text is queued on the input model and the host's next step
 * delivers it. The other tests call Type on the field directly, which leaves only the filter, the
 * length limit and backspace in play.
 */
using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly PointerRig _rig = new();

    /// <summary>
    /// A limit of 0 means no limit: the rows that pass 0 lose characters to the content type alone.
    /// </summary>
    private InputField Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var canvas = _rig.WorldCanvas("Form", z: 2, new Vector2(400, 200));
        var image = _rig.Element<Image>("Answer", canvas.GameObject, Vector2.Zero, new Vector2(300, 40));
        var field = image.GameObject.AddComponent<InputField>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Text_typed_into_the_focused_field_arrives_with_its_accents_and_enter_ends_the_edit()
    {
        var field = Field();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var input = InputModel.For(_rig.Host);

        _rig.Click(PointerRig.At(0, 0));
        Assert.True(field.IsFocused);
        input.AddText("¿Año? Sí, ñandu");
        _rig.Host.Step();
        // The backspace takes off the plain "u" of "ñandu" before "ú!" is added. The line break
        // ends the edit and does not enter the text.
        input.AddText("\bú!\n");
        _rig.Host.Step();

        Assert.Equal("¿Año? Sí, ñandú!", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "¿Año? Sí, ñandú!" }, ended);
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "3.1.4", "3.14")]
    [InlineData(ContentType.Pin, 0, "12ab34", "1234")]
    [InlineData(ContentType.Alphanumeric, 0, "río 42!", "río42")]
    [InlineData(ContentType.Standard, 5, "abcd😀", "abcd")]   // the emoji's two code units do not fit in one
    [InlineData(ContentType.Standard, 6, "abcd😀x", "abcd😀")]
    public void Typed_text_is_filtered_by_content_type_and_limited_in_UTF16_code_units(ContentType type, int limit, string typed, string expected)
    {
        var field = Field(type, limit);
        field.ActivateInputField();

        field.Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair()
    {
        var field = Field();
        // The emoji takes two UTF-16 code units, so the length must go from 4 to 2; removing one
        // unit would leave half a character.
        field.Text = "ok😀";
        field.Type("\b");
        Assert.Equal("ok", field.Text);
    }

    public void Dispose() => _rig.Dispose();
}
