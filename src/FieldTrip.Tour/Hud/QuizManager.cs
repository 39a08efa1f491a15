using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// One multiple-choice question with answers A, B and C. The scene binds the right answer's button
/// to <see cref="CorrectAnswer"/> and each wrong one to its own wrong-answer operation; the quiz gives
/// feedback, locks the answers given and opens next only after the right one.
/// </summary>
public sealed class QuizManager : Component
{
    /// <summary>Translucent white: alpha 155 of 255.</summary>
    public static readonly Color AnswerColour = new(1f, 1f, 1f, 0.6078431f);

    public GameObject? question;
    public GameObject? correct;
    public GameObject? wrong;
    public GameObject? answerA;
    public GameObject? answerB;
    public GameObject? answerC;
    public Button? back;
    public Button? next;

    /// <summary>Raised after each wrong answer, for the scene to count the attempt (the station's attemptNum).</summary>
    public UIEvent OnWrongAnswer { get; } = new();

    private MissingReferences? _missing;

    private MissingReferences Missing => _missing ??= new MissingReferences(this);

    protected override void Start()
    {
        SetInteractable(next, nameof(next), false);
        SetInteractable(back, nameof(back), true);
    }

    public void CorrectAnswer()
    {
        SetInteractable(next, nameof(next), true);
        SetInteractable(back, nameof(back), false);
        SetActive(correct, nameof(correct), true);
        SetActive(wrong, nameof(wrong), false);
        SetActive(question, nameof(question), false);
        Lock(answerA, nameof(answerA));
        Lock(answerB, nameof(answerB));
        Lock(answerC, nameof(answerC));
        ResetColor();
    }

    public void Awrong() => Wrong(answerA, nameof(answerA));

    public void Bwrong() => Wrong(answerB, nameof(answerB));

    public void Cwrong() => Wrong(answerC, nameof(answerC));

    public void ResetColor()
    {
        Colour(answerA);
        Colour(answerB);
        Colour(answerC);
    }

    private void Wrong(GameObject? answer, string field)
    {
        SetActive(wrong, nameof(wrong), true);
        SetActive(question, nameof(question), false);
        SetInteractable(next, nameof(next), false);
        SetInteractable(back, nameof(back), true);
        Lock(answer, field);
        Colour(answer);
        OnWrongAnswer.Invoke();
    }

    private void Lock(GameObject? answer, string field)
    {
        if (!Missing.Check(answer, field)) return;
        if (answer!.GetComponent<Button>() is { } button) button.Interactable = false;
        else Missing.Warn(field, "has no button");
    }

    private static void Colour(GameObject? answer)
    {
        if (answer?.GetComponent<Image>() is { } image) image.Color = AnswerColour;
    }

    private void SetActive(GameObject? obj, string field, bool active)
    {
        if (Missing.Check(obj, field)) obj!.SetActive(active);
    }

    private void SetInteractable(Button? button, string field, bool interactable)
    {
        if (Missing.Check(button, field)) button!.Interactable = interactable;
    }
}
