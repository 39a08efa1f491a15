using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>
/// Lets the narration's Continue or Exit button appear only a moment after the line changed, so
/// a line is read before it can be passed. Once Exit is on its way, a Continue still waiting
/// stays hidden: the two never show together.
/// </summary>
public sealed class ButtonDelay : Component
{
    public const float Delay = 2f;

    private static readonly WaitForSeconds Wait = new(Delay);
    private int exitsStarted;

    public GameObject? continueButton;

    public GameObject? exitButton;

    protected override void Awake()
    {
        continueButton?.SetActive(true);
        exitButton?.SetActive(true);
    }

    protected override void Start()
    {
        continueButton?.SetActive(false);
        exitButton?.SetActive(false);
        StartContinue();
    }

    public void StartContinue() => StartCoroutine(ContinueDelay());

    public void StartExit()
    {
        exitsStarted++;
        StartCoroutine(ExitDelay());
        continueButton?.SetActive(false);
    }

    private IEnumerator ContinueDelay()
    {
        var exits = exitsStarted;
        yield return Wait;
        if (exits == exitsStarted) continueButton?.SetActive(true);
    }

    private IEnumerator ExitDelay()
    {
        yield return Wait;
        exitButton?.SetActive(true);
    }
}
