using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The single help banners of a tour scene, dismissed by a click, and the step that closes the
/// opening narration and starts free looking around.
/// </summary>
public sealed class ScreenHelp : Component
{
    public GameObject? WorldCanvas;
    public GameObject? NarrationBox;
    public GameObject? locationPanel2;
    public GameObject? Tooltip2;
    public GameObject? helpLOOKAROUND;
    public GameObject? helpADVANCE;
    public GameObject? helpGLOSSARY;
    public GameObject? helpJOURNAL;
    public GameObject? helpGALLERY;

    protected override void Start() => WorldCanvas?.SetActive(false);

    protected override void Update()
    {
        var input = InputModel.For(Host);
        // The controller's trigger dismisses too, so a gamepad or keyboard user is never stuck behind a banner.
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetDown(ControllerButton.PrimaryIndexTrigger)) helpbannerClickOFF();
    }

    public void NarrationCLOSE()
    {
        NarrationBox?.SetActive(false);
        WorldCanvas?.SetActive(true);
        var look = Camera.MainFor(this)?.GetComponent<LookAround>();
        if (look is not null) look.Enabled = true;
        locationPanel2?.SetActive(true);
        pimON();
    }

    public void pimON() => helpLOOKAROUND?.SetActive(true);

    public void pimClickOFF() => helpLOOKAROUND?.SetActive(false);

    public void kovaClickOFF() => helpLOOKAROUND?.SetActive(false);

    public void saboON() => helpADVANCE?.SetActive(true);

    public void saboClickOFF() => helpADVANCE?.SetActive(false);

    public void tooltipOFF() => Tooltip2?.SetActive(false);

    // The advance banner stays: only its own button hides it.
    public void helpbannerClickOFF()
    {
        helpLOOKAROUND?.SetActive(false);
        helpGLOSSARY?.SetActive(false);
        helpJOURNAL?.SetActive(false);
        helpGALLERY?.SetActive(false);
    }
}
