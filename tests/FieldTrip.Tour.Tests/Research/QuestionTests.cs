/*
 * Checks what a Question answers for each format, given the controls placed beneath it. Ask makes
 * the question with its format and variable name, the test hangs fake controls or a drop area on
 * its object, and getResponse turns their state into text. Button questions work differently: the
 * press has to be saved first, with the current selection supplied through a class-wide hook. A
 * question that finds no control answers with empty text and a log line.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class QuestionTests : IDisposable
{
    private readonly ResearchHost _r = new();

    private Question Ask(QuestionFormat format, string name = "q")
    {
        var q = _r.Add<Question>("Question");
        q.format = format;
        q.REDCAP_VAR_NAME = name;
        return q;
    }

    /// <summary>
    /// Each character of the pattern is one toggle, '1' meaning on. Toggle gives the position of
    /// the first one that is on, counted from 1, so 01010 gives 2. LikertToggle counts from the
    /// other end: 01000 is second of five and gives 4. MultipleToggle lists the state of them all.
    /// </summary>
    [Theory]
    [InlineData(QuestionFormat.Toggle, "00000", "")]
    [InlineData(QuestionFormat.Toggle, "01010", "2")]
    [InlineData(QuestionFormat.LikertToggle, "01000", "4")]
    [InlineData(QuestionFormat.LikertToggle, "00001", "1")]
    [InlineData(QuestionFormat.LikertToggle, "10000", "5")]
    [InlineData(QuestionFormat.MultipleToggle, "101", "1,0,1")]
    [InlineData(QuestionFormat.MultipleToggle, "0000", "0,0,0,0")]
    [InlineData(QuestionFormat.MultipleToggle, "", "")]
    public void Toggle_questions(QuestionFormat format, string pattern, string answer)
    {
        var q = Ask(format);
        // ToArray is needed because Select is lazy; without it no toggle would be created.
        _ = pattern.Select((c, i) => { var t = _r.Add<FakeToggle>("T" + i, q.GameObject); t.IsOn = c == '1'; return t; }).ToArray();
        Assert.Equal(answer, q.getResponse());
    }

    [Fact]
    public void Toggles_are_read_depth_first_and_inactive_ones_are_skipped()
    {
        var q = Ask(QuestionFormat.Toggle);
        var group = _r.Object("Group", q.GameObject);
        _r.Add<FakeToggle>("A", group);
        var hidden = _r.Add<FakeToggle>("Hidden", group);
        hidden.IsOn = true;
        hidden.GameObject.SetActive(false);
        _r.Add<FakeToggle>("B", group).IsOn = true;
        // C is a direct child of the question but comes after the group, so depth-first order
        // reads A, B, C and B is number 2. Reading level by level would put C first and give 1.
        _r.Add<FakeToggle>("C", q.GameObject).IsOn = true;
        Assert.Equal("2", q.getResponse());
    }

    /// <summary>
    /// SliderFloat gives the place within the range as a whole percentage: 3.33 between 0 and 10 is
    /// 33, and 2 between 2 and 4 is 0. SliderInteger gives the value itself and does not round it,
    /// so 2.5 stays 2.5.
    /// </summary>
    [Theory]
    [InlineData(QuestionFormat.SliderFloat, 0f, 10f, 3.33f, "33")]
    [InlineData(QuestionFormat.SliderFloat, 0f, 10f, 10f, "100")]
    [InlineData(QuestionFormat.SliderFloat, 2f, 4f, 2f, "0")]
    [InlineData(QuestionFormat.SliderInteger, 0f, 10f, 3f, "3")]
    [InlineData(QuestionFormat.SliderInteger, 0f, 10f, 2.5f, "2.5")]
    public void Slider_questions(QuestionFormat format, float min, float max, float value, string answer)
    {
        var q = Ask(format);
        var s = _r.Add<FakeSlider>("Slider", q.GameObject);
        (s.MinValue, s.MaxValue, s.Value) = (min, max, value);
        Assert.Equal(answer, q.getResponse());
    }

    [Fact]
    public void Dropdown_text_and_drop_area_questions_read_the_first_control()
    {
        var dropdown = Ask(QuestionFormat.Dropdown);
        _r.Add<FakeDropdown>("D", dropdown.GameObject);
        // The second dropdown is set to 4 so that an answer of 0 can only have come from the
        // first.
        _r.Add<FakeDropdown>("E", dropdown.GameObject).Value = 4;
        Assert.Equal("0", dropdown.getResponse());

        var text = Ask(QuestionFormat.OpenEndedText);
        _r.Add<FakeInput>("Field", text.GameObject).Text = "el río, \"crecido\"";
        Assert.Equal("el río, \"crecido\"", text.getResponse());

        var drag = Ask(QuestionFormat.DragAndDrop);
        var area = _r.Add<DropArea>("Area", drag.GameObject);
        var a = _r.Add<DraggableItem>("A");
        var b = _r.Add<DraggableItem>("B");
        (a.value, b.value) = ("wetland", "forest");
        area.OnDrop(a.GameObject);
        area.OnDrop(b.GameObject);
        // The later of two dropped items wins, and an object without a DraggableItem leaves the
        // area's answer as it was.
        area.OnDrop(_r.Object("Plain"));
        Assert.Equal("forest", drag.getResponse());
    }

    [Fact]
    public void A_button_question_answers_the_last_pressed_of_its_buttons()
    {
        var q = Ask(QuestionFormat.Button);
        var buttons = Enumerable.Range(1, 4).Select(i => _r.Add<FakeButton>("B" + i, q.GameObject).GameObject).ToArray();
        GameObject? selected = null;
        // The lambda captures the variable, so each later assignment to selected changes what the
        // question sees. The hook is class-wide, which is why the finally block puts the normal
        // one back.
        Question.CurrentSelection = _ => selected;
        try
        {
            Assert.Equal(string.Empty, q.getResponse());
            selected = buttons[2];
            q.saveButtonResponse();
            // The selection moves away after the press was saved, yet the answer stays 3, the
            // press at index 2 counted from 1.
            selected = _r.Object("Elsewhere");
            Assert.Equal("3", q.getResponse());
        }
        finally { Question.CurrentSelection = Question.EventSystemSelection; }
    }

    [Theory]
    [InlineData(QuestionFormat.SelectQuestionType, "You have forgotten to sellect the question format for q")]
    [InlineData(QuestionFormat.Dropdown, "Question q: no dropdown")]
    [InlineData(QuestionFormat.SliderFloat, "Question q: no slider")]
    [InlineData(QuestionFormat.OpenEndedText, "Question q: no text input field")]
    [InlineData(QuestionFormat.DragAndDrop, "Question q: no drop area")]
    public void A_question_without_what_it_reads_answers_empty_text_with_a_log_line(QuestionFormat format, string line)
    {
        // The answer is empty text and not null, and the log line names the question or its
        // variable so that the faulty one can be found in a scene.
        Assert.Equal(string.Empty, Ask(format).getResponse());
        Assert.Contains(_r.Messages, m => m.StartsWith(line, StringComparison.Ordinal));
    }

    public void Dispose() => _r.Dispose();
}
