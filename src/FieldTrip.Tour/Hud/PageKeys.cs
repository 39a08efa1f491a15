using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// Turns the pages of the <see cref="ScrollSnapRect"/> on its object without dragging: the mouse
/// wheel and the left and right arrows while the pointer is over the view, and the gamepad's
/// shoulder buttons (left back, right on) for the view under the pointer, or else the first open
/// one. Without the pointer the arrows are the keyboard focus's: it reaches the view's previous and
/// next buttons, and turning pages there as well would move the focus and the page at once.
/// </summary>
public sealed class PageKeys : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float StickDeadZone = 0.5f;

    private ScrollSnapRect? _view;
    private bool _hovered;
    private int _stickWas;

    // Filled only when a shoulder button goes down, into one list kept for it.
    private readonly List<PageKeys> Views = [];

    protected override void Start() => _view = GetComponent<ScrollSnapRect>();

    protected override void OnDisable() => _hovered = false;

    public void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        // Leaving for one of our own pages is still being over the view.
        for (var t = eventData.PointerCurrentRaycast.GameObject?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return;
        _hovered = false;
    }

    protected override void Update()
    {
        if (_view is null) return;
        var input = InputModel.For(Host);
        var step = 0;
        if (_hovered)
        {
            var wheel = input.MouseScrollDelta;
            if (wheel < 0) step = 1;
            else if (wheel > 0) step = -1;
            var x = input.GetThumbstick().X;
            var stick = x > StickDeadZone ? 1 : x < -StickDeadZone ? -1 : 0;
            if (stick != 0 && stick != _stickWas) step = stick;
            _stickWas = stick;
        }
        else _stickWas = 0;
        var back = input.GetDown(ControllerButton.SecondaryHandTrigger, Controller.Gamepad);
        var on = input.GetDown(ControllerButton.PrimaryHandTrigger, Controller.Gamepad);
        if ((back || on) && ShouldersTurnMe()) step = on ? 1 : -1;
        if (step > 0) _view.NextScreen();
        else if (step < 0) _view.PreviousScreen();
    }

    private bool ShouldersTurnMe()
    {
        if (_hovered) return true;
        Host.FindObjectsOfType(Views);
        foreach (var view in Views)
        {
            if (view._hovered) return false;
        }
        return Views.Count > 0 && Views[0] == this;
    }
}
