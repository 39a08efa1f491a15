using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Kit;

/// <summary>
/// One modal dialog at a time in front of the participant: while it is open only the dialog takes
/// the ray, and it can follow the head. Closing gives the ray back to exactly the hit-testers that
/// had it when the dialog opened, so a canvas that was switched off (or faded out) stays out of
/// the ray's way.
/// </summary>
public sealed class DialogManager : Component
{
    public sealed class DialogDefinition
    {
        public string name = "";
        public Animator? animator;
        public Transform? transform;
    }

    public List<DialogDefinition> dialogs = new();
    public ControllerButton openButton;
    public Controller openController;
    public Transform? headAnchor;
    public float rotationLerpValue;
    public Animator? overlayAnimator;
    public ControllerButton fixButton;
    public CanvasRaycaster? fixCanvas;

    /// <summary>Objects (open panels, say) during which the open button does nothing: it closes them instead.</summary>
    public List<GameObject> openBlockers = new();

    // The head-up menus of the loaded scenes: while one has a panel open, back closes that instead.
    private readonly List<Hud.PanelBack> _menus = new();

    private DialogDefinition? currentDialogDefinition;
    private readonly List<BaseRaycaster> _onAtOpen = new();
    private readonly List<VisibilityToggle> _togglesOnAtOpen = new();
    private bool _blockedLastFrame;

    public bool IsOpen => currentDialogDefinition is not null;

    public string? OpenDialogName => currentDialogDefinition?.name;

    protected override void Update()
    {
        var input = InputModel.For(Host);
        // The open button closes an open dialog too, as back does everywhere else in the trip. Whether a
        // panel is in the way is judged on how the frame began, so a press that closes a panel this
        // frame does not also open the dialog.
        if (input.GetDown(openButton, openController))
        {
            if (IsOpen) Close();
            else if (!_blockedLastFrame && !MenuHadPanelOpen()) Open("Alert");
        }
        if (input.GetDown(fixButton, Controller.Active) && fixCanvas is not null) fixCanvas.Enabled = false;
        if (currentDialogDefinition?.transform is not { } root || headAnchor is null) return;
        root.Position = headAnchor.Position;
        if (rotationLerpValue > 0) root.Rotation = Quaternion.Normalize(Quaternion.Lerp(root.Rotation, headAnchor.Rotation, rotationLerpValue));
    }

    protected override void LateUpdate()
    {
        _blockedLastFrame = false;
        foreach (var blocker in openBlockers)
            if (blocker is not null && blocker.ActiveInHierarchy) _blockedLastFrame = true;
    }

    // Asked only when back is pressed: a menu still showing a panel, or one that closed its panels
    // on this press (its step may run before this one), keeps the press for itself.
    private bool MenuHadPanelOpen()
    {
        Host.FindObjectsOfType(_menus);
        var frame = Host.Time.FrameCount;
        foreach (var menu in _menus)
            if (menu.IsActiveAndEnabled && (menu.AnythingOpen || menu.ClosedOnFrame == frame)) return true;
        return false;
    }

    public void Open(string pDialogKey)
    {
        if (currentDialogDefinition is not null) return;
        var definition = dialogs.Find(d => d.name == pDialogKey);
        if (definition is null)
        {
            Host.Log.Warning($"{GameObject.Name}: no dialog named '{pDialogKey}'");
            return;
        }
        currentDialogDefinition = definition;
        _onAtOpen.Clear();
        _togglesOnAtOpen.Clear();
        SetPhysicsRaycaster(false);
        SetAllCanvasRaycasters(false);
        if (definition.transform is { } root)
        {
            // A dialog shown by activating its root has its hit-tester on an inactive object.
            var own = root.GameObject.GetComponentInChildren<CanvasRaycaster>(includeInactive: true);
            if (own is not null) own.Enabled = true;
            else Host.Log.Warning($"{GameObject.Name}: dialog '{pDialogKey}' has no canvas hit-tester, so nothing in it can be pressed");
        }
        SetAllVisibilityToggles(false);
        if (headAnchor is not null && definition.transform is { } turned)
            turned.EulerAngles = new Vector3(0, headAnchor.EulerAngles.Y, 0);
        SetDialogVisibility(true);
    }

    public void Close()
    {
        if (currentDialogDefinition is null) return;
        SetPhysicsRaycaster(true);
        SetAllCanvasRaycasters(true);
        SetAllVisibilityToggles(true);
        SetDialogVisibility(false);
        currentDialogDefinition = null;
        foreach (var watcher in Host.FindObjectsOfType<InputAlphaWatcher>(includeInactive: true)) watcher.Reapply();
    }

    public void FollowHeadYES() => rotationLerpValue = 0.02f;

    public void FollowHeadNO() => rotationLerpValue = 0f;

    internal void SetPhysicsRaycaster(bool pEnabled)
    {
        if (pEnabled)
        {
            foreach (var r in _onAtOpen)
                if (r is PhysicsRaycaster && !r.IsDestroyed) r.Enabled = true;
            return;
        }
        var physics = Host.FindObjectOfType<PhysicsRaycaster>(includeInactive: true);
        if (physics is null)
        {
            Host.Log.Warning($"{GameObject.Name}: no physics hit-tester in the scene; 3D objects are left as they are");
            return;
        }
        if (physics.Enabled) _onAtOpen.Add(physics);
        physics.Enabled = false;
    }

    internal void SetAllCanvasRaycasters(bool pEnabled)
    {
        if (pEnabled)
        {
            var own = currentDialogDefinition?.transform?.GameObject.GetComponentInChildren<CanvasRaycaster>(includeInactive: true);
            if (own is not null && !_onAtOpen.Contains(own)) own.Enabled = false;
            foreach (var r in _onAtOpen)
                if (r is CanvasRaycaster && !r.IsDestroyed) r.Enabled = true;
            return;
        }
        foreach (var r in Host.FindObjectsOfType<CanvasRaycaster>(includeInactive: true))
        {
            if (r.Enabled) _onAtOpen.Add(r);
            r.Enabled = false;
        }
    }

    internal void SetAllVisibilityToggles(bool pEnabled)
    {
        if (pEnabled)
        {
            foreach (var t in _togglesOnAtOpen)
                if (!t.IsDestroyed) t.Enabled = true;
            return;
        }
        foreach (var t in Host.FindObjectsOfType<VisibilityToggle>(includeInactive: true))
        {
            if (t.Enabled) _togglesOnAtOpen.Add(t);
            t.Enabled = false;
        }
    }

    internal void SetDialogVisibility(bool pIsVisible)
    {
        var definition = currentDialogDefinition;
        if (definition is null) return;
        if (definition.animator is not null) definition.animator.SetBool("isOpen", pIsVisible);
        else definition.transform?.GameObject.SetActive(pIsVisible);
        overlayAnimator?.SetBool("isOpen", pIsVisible);
    }
}
