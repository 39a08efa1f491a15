/*
 * Switches the head-up menu's panels and buttons on and off and sets icon sizes, with the objects'
 * own active flags as the only record of what is open. A toggle passes its object to Flip, and the
 * toggles for the progress, question, conversation, settings and kayak panels then call a matching
 * Show method that hides other panels. Whether the game buttons respond is state shared by these
 * paths: ToggleFakeButton turns it off, while a close through Flip or a call to CLOSEallPANELS
 * turns it on. Unset references are skipped, so one gap in the scene does not stop the rest.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Opens and closes the head-up menu's panels (opening a main panel closes the others), shows and
/// hides the master button and single game buttons, and sizes each game button's icon while the
/// pointer is over it. Every operation is bound in the scene.
/// </summary>
public sealed class ButtonToggle : Component
{
    /// <summary>
    /// One number fills both axes, so new(50) is 50 by 50. The kayak icon uses this pair too.
    /// </summary>
    private static readonly Vector2 QuestionRest = new(50), QuestionGrown = new(80);
    private static readonly Vector2 IconRest = new(30), IconGrown = new(50);
    /// <summary>
    /// Applied to progressIcon, which therefore has two rest sizes: 30 by 30 after
    /// progressIconSHRINK and 100 by 100 after TooltipEndMeetingPointOFF.
    /// </summary>
    private static readonly Vector2 MeetingRest = new(100), MeetingGrown = new(150);

    public GameObject? progressPanel;
    public GameObject? questionPanel;
    public GameObject? convoPanel;
    public GameObject? locationPanel;
    public GameObject? settingsPanel;
    public GameObject? kayakPanel;
    public GameObject? foreGround;
    public GameObject? journalSubPanel;
    public GameObject? gallerySubPanel;
    public GameObject? glossarySubPanel;
    public GameObject? infoSignSubPanel;
    public Image? progressIcon;
    public Image? questionIcon;
    public Image? locationIcon;
    public Image? settingsIcon;
    public Image? convoIcon;
    public Image? kayakIcon;
    public GameObject? masterButton;
    public GameObject? gameButtons;
    public GameObject? questionButton;
    public GameObject? kayakButton;
    public Button? progressBttn;
    public Button? locationBttn;
    public Button? settingsBttn;
    public Button? convoBttn;

    private MissingReferences? _missing;

    /// <summary>
    /// Built on first use, because a field initializer cannot pass this. The one instance remembers
    /// the field names it has warned about, so it must be kept and not made anew for each call.
    /// </summary>
    private MissingReferences Missing => _missing ??= new MissingReferences(this);

    /// <summary>
    /// The field argument is both the name in the warning and the key that limits it to one, so
    /// callers pass nameof of the very reference they hand in.
    /// </summary>
    private void Hide(GameObject? panel, string field)
    {
        if (Missing.Check(panel, field)) panel!.SetActive(false);
    }

    private void Show(GameObject? panel, string field)
    {
        if (Missing.Check(panel, field)) panel!.SetActive(true);
    }

    /// <summary>Flips a panel; false when it is not set. A panel that closes gives the game buttons back.</summary>
    private bool Flip(GameObject? panel)
    {
        // No warning here, unlike Hide and Show. The toggles then skip their Show method, so an
        // unset panel leaves the other panels as they were.
        if (panel is null) return false;
        panel.SetActive(!panel.ActiveSelf);
        // ActiveSelf is read after the flip, so false means the panel was open and has just
        // closed. Opening a panel leaves the buttons as they are.
        if (!panel.ActiveSelf) GameButtonsInteractable();
        // True says the panel is set, not that it is now open, so the caller's Show method runs on
        // closing as well.
        return true;
    }

    public void ToggleProgressPanel()
    {
        if (Flip(progressPanel)) ShowProgressPanel();
    }

    /// <summary>
    /// Hides other panels but does not open progressPanel itself; in ToggleProgressPanel, Flip has
    /// already set that one.
    /// </summary>
    public void ShowProgressPanel()
    {
        Hide(questionPanel, nameof(questionPanel));
        Hide(convoPanel, nameof(convoPanel));
        Hide(settingsPanel, nameof(settingsPanel));
        HideSubPanels();
    }

    public void ToggleQuestionPanel()
    {
        if (Flip(questionPanel)) ShowQuestionPanel();
    }

    /// <summary>
    /// Unlike the other Show methods, this one also hides the location panel and the master button,
    /// and it leaves the sub-panels alone. MasterButtonON or ToggleMasterButton brings the master
    /// button back.
    /// </summary>
    public void ShowQuestionPanel()
    {
        Hide(progressPanel, nameof(progressPanel));
        Hide(convoPanel, nameof(convoPanel));
        Hide(settingsPanel, nameof(settingsPanel));
        Hide(locationPanel, nameof(locationPanel));
        Hide(masterButton, nameof(masterButton));
    }

    public void ToggleconvoPanel()
    {
        if (Flip(convoPanel)) ShowConversationPanel();
    }

    public void ShowConversationPanel()
    {
        Hide(progressPanel, nameof(progressPanel));
        Hide(questionPanel, nameof(questionPanel));
        Hide(settingsPanel, nameof(settingsPanel));
        HideSubPanels();
    }

    public void ToggleSettingsPanel()
    {
        if (Flip(settingsPanel)) ShowSettingsPanel();
    }

    public void ShowSettingsPanel()
    {
        Hide(progressPanel, nameof(progressPanel));
        Hide(questionPanel, nameof(questionPanel));
        Hide(convoPanel, nameof(convoPanel));
        HideSubPanels();
    }

    public void ToggleKayakPanel()
    {
        if (Flip(kayakPanel)) ShowKayakPanel();
    }

    public void ShowKayakPanel()
    {
        Hide(progressPanel, nameof(progressPanel));
        Hide(convoPanel, nameof(convoPanel));
        Hide(settingsPanel, nameof(settingsPanel));
        HideSubPanels();
    }

    public void ToggleLocationPanel() => Flip(locationPanel);

    public void ToggleforeGround() => Flip(foreGround);

    /// <summary>
    /// Because this goes through Flip, hiding the master button also makes the game buttons
    /// interactable; MasterButtonOFF does not.
    /// </summary>
    public void ToggleMasterButton() => Flip(masterButton);

    /// <summary>
    /// Leaves infoSignSubPanel out; CLOSEallPANELS hides that one.
    /// </summary>
    private void HideSubPanels()
    {
        Hide(journalSubPanel, nameof(journalSubPanel));
        Hide(gallerySubPanel, nameof(gallerySubPanel));
        Hide(glossarySubPanel, nameof(glossarySubPanel));
    }

    public void CLOSEallPANELS()
    {
        Hide(progressPanel, nameof(progressPanel));
        Hide(questionPanel, nameof(questionPanel));
        Hide(convoPanel, nameof(convoPanel));
        Hide(settingsPanel, nameof(settingsPanel));
        Hide(kayakPanel, nameof(kayakPanel));
        Hide(infoSignSubPanel, nameof(infoSignSubPanel));
        // Hide does not hand the buttons back as Flip does, so it is done here, whether or not a
        // panel was open.
        GameButtonsInteractable();
    }

    /// <summary>
    /// Goes back from a sub-panel to the progress panel. Show is used, not Flip, so the progress
    /// panel ends up open even if it already was.
    /// </summary>
    public void closeSubPanels()
    {
        HideSubPanels();
        Show(progressPanel, nameof(progressPanel));
    }

    public void MasterButtonON() => Show(masterButton, nameof(masterButton));

    public void MasterButtonOFF() => Hide(masterButton, nameof(masterButton));

    public void questionButtonON() => Show(questionButton, nameof(questionButton));

    public void questionButtonOFF() => Hide(questionButton, nameof(questionButton));

    public void questionKayakON() => Show(kayakButton, nameof(kayakButton));

    public void kayakButtonOFF() => Hide(kayakButton, nameof(kayakButton));

    public void ToggleFakeButton()
    {
        if (gameButtons is null) return;
        gameButtons.SetActive(!gameButtons.ActiveSelf);
        // Runs whichever way the flip went: two calls leave gameButtons as it was, but its buttons
        // still do not respond.
        SetGameButtons(false);
    }

    // Switched off by ToggleFakeButton; nothing else would switch them on, which leaves visible but
    // dead buttons, so closing a panel hands them back.
    private void GameButtonsInteractable() => SetGameButtons(true);

    /// <summary>
    /// Each button is checked on its own, so an unset one is skipped and the rest still change.
    /// questionButton and kayakButton are not covered; they are only shown or hidden.
    /// </summary>
    private void SetGameButtons(bool interactable)
    {
        if (Missing.Check(progressBttn, nameof(progressBttn))) progressBttn!.Interactable = interactable;
        if (Missing.Check(locationBttn, nameof(locationBttn))) locationBttn!.Interactable = interactable;
        if (Missing.Check(settingsBttn, nameof(settingsBttn))) settingsBttn!.Interactable = interactable;
        if (Missing.Check(convoBttn, nameof(convoBttn))) convoBttn!.Interactable = interactable;
    }

    /// <summary>
    /// Sets a fixed size instead of adding to the current one, so repeated pointer events cannot
    /// build up: two grows in a row leave a 30 by 30 icon at 50 by 50, not 70 by 70.
    /// </summary>
    private void Size(Image? icon, string field, Vector2 size)
    {
        if (Missing.Check(icon, field)) icon!.RectTransform.SizeDelta = size;
    }

    public void questionIconGROW() => Size(questionIcon, nameof(questionIcon), QuestionGrown);

    public void questionIconSHRINK() => Size(questionIcon, nameof(questionIcon), QuestionRest);

    public void TooltipQUESTIONButtonON() => questionIconGROW();

    public void TooltipQUESTIONButtonOFF() => questionIconSHRINK();

    public void kayakIconGROW() => Size(kayakIcon, nameof(kayakIcon), QuestionGrown);

    public void kayakIconSHRINK() => Size(kayakIcon, nameof(kayakIcon), QuestionRest);

    public void progressIconGROW() => Size(progressIcon, nameof(progressIcon), IconGrown);

    public void progressIconSHRINK() => Size(progressIcon, nameof(progressIcon), IconRest);

    public void TooltipPROGRESSButtonON() => progressIconGROW();

    public void TooltipPROGRESSButtonOFF() => progressIconSHRINK();

    public void TooltipEndMeetingPointON() => Size(progressIcon, nameof(progressIcon), MeetingGrown);

    public void TooltipEndMeetingPointOFF() => Size(progressIcon, nameof(progressIcon), MeetingRest);

    public void convoIconGROW() => Size(convoIcon, nameof(convoIcon), IconGrown);

    public void convoIconSHRINK() => Size(convoIcon, nameof(convoIcon), IconRest);

    public void TooltipCONVOButtonON() => convoIconGROW();

    public void TooltipCONVOButtonOFF() => convoIconSHRINK();

    public void settingsIconGROW() => Size(settingsIcon, nameof(settingsIcon), IconGrown);

    public void settingsIconSHRINK() => Size(settingsIcon, nameof(settingsIcon), IconRest);

    public void TooltipSETTINGSButtonON() => settingsIconGROW();

    public void TooltipSETTINGSButtonOFF() => settingsIconSHRINK();

    public void locationIconGROW() => Size(locationIcon, nameof(locationIcon), IconGrown);

    public void locationIconSHRINK() => Size(locationIcon, nameof(locationIcon), IconRest);

    public void TooltipLOCATIONButtonON() => locationIconGROW();

    public void TooltipLOCATIONButtonOFF() => locationIconSHRINK();
}
