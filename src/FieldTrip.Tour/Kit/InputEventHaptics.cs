/*
 * Pointer enter and press each start their own vibration through Play, which sets it once and
 * leaves Update to count frame time until the duration is reached. Stop ends it, whether by
 * timeout, replacement, disabling or destruction.
 */
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Kit;

/// <summary>A short controller vibration when the ray enters or presses the element it sits on.</summary>
public sealed class InputEventHaptics : Component, IPointerEnterHandler, IPointerDownHandler
{
    public sealed class HapticsEvent
    {
        public float duration;
        public float frequency;
        public float amplitude;
        public Controller controller = Controller.Active;
    }

    public HapticsEvent onDown = new();
    public HapticsEvent onEnter = new();

    private HapticsEvent? currentEvent;
    private float currentTime;
    private bool isPlaying;

    public bool IsPlaying => isPlaying;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (onEnter is { duration: > 0 }) Play(onEnter);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (onDown is { duration: > 0 }) Play(onDown);
    }

    /// <summary>
    /// Stops first, so a new event replaces the running one and null merely silences.
    /// </summary>
    public void Play(HapticsEvent pEvent)
    {
        Stop();
        if (pEvent is null) return;
        currentEvent = pEvent;
        currentTime = 0;
        isPlaying = true;
        InputModel.For(Host).SetVibration(pEvent.frequency, pEvent.amplitude, pEvent.controller);
    }

    public void Stop()
    {
        InputModel.For(Host).SetVibration(0, 0, Controller.Active | Controller.All);
        isPlaying = false;
    }

    protected override void Update()
    {
        if (!isPlaying || currentEvent is null) return;
        currentTime += Host.Time.DeltaTime;
        // Ends on the first frame at or past the duration: 0.1 s with 0.04 s frames stops on the
        // third, at 0.12 s.
        if (currentTime >= currentEvent.duration) Stop();
    }

    /// <summary>
    /// A disabled component gets no Update, so nothing else would time the vibration out.
    /// </summary>
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
