/*
 * Drives an object's scale, position, canvas-group alpha and active flag from a small state
 * machine whose parameters are stored as floats. Assigning a controller, directly or through the
 * preset, resets the values and enters the starting state. After that, the parameter setters and
 * the late step both lead to the same transition check, and the late step also advances the
 * state's time. Entering a state records the target's current look, and Apply blends from that
 * record, so an interrupted motion continues from where it stands. With no object attached yet,
 * only the state is noted and Awake completes the entry.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Transitions are checked as soon as a
/// parameter changes (so opening works on a hidden dialog, whose animator is not stepped) and each
/// frame; the state's properties are eased in during the late step.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// The keys are the current controller's parameter names, since Set refuses others. Integers
    /// share the float storage, so they are exact only up to 16,777,216 in magnitude.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private Vector3 _fromScale, _fromPosition;
    private float _fromAlpha;
    private bool _pendingInitial;
    private AnimatorPreset _preset;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            _state = null;
            if (value is null) return;
            foreach (var p in value.Parameters) _values[p.Name] = p.DefaultValue;
            // A DefaultState that matches no state gives null rather than the first state; the
            // animator then has no state and neither transitions nor applies anything.
            var first = value.DefaultState is null ? value.States.FirstOrDefault() : value.FindState(value.DefaultState);
            if (first is not null) Enter(first, instant: true);
        }
    }

    /// <summary>A built-in controller by name, as scene files give it.</summary>
    public AnimatorPreset Preset
    {
        get => _preset;
        set
        {
            _preset = value;
            // Each assignment builds a new controller and restarts from its default state, even
            // when the preset is unchanged; None also removes a controller that was assigned
            // directly.
            Controller = value == AnimatorPreset.OpenClose ? AnimatorController.OpenClose() : null;
        }
    }

    /// <summary>The object whose properties the states set; this object when not set.</summary>
    public GameObject? Target { get; set; }

    public string? CurrentStateName => _state?.Name;

    /// <summary>0 at the state's entry, 1 once its properties are reached.</summary>
    public float NormalizedTime => _state is null || _state.Duration <= 0 ? 1f : Math.Min(1f, _stateTime / _state.Duration);

    public bool HasParameter(string name) => _values.ContainsKey(name);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>
    /// The cast drops the fraction, so 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);

    public float GetFloat(string name) => Get(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Set(name, value);

    public void SetFloat(string name, float value) => Set(name, value);

    /// <summary>
    /// If a transition fires on this trigger during the call, the value is already 0 again on
    /// return; otherwise it stays 1 until consumed or reset.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1f);

    public void ResetTrigger(string name) => Set(name, 0f);

    private float Get(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    private void Set(string name, float value)
    {
        // An unknown parameter is ignored, as a typo in a scene must not stop the trip.
        if (!_values.ContainsKey(name)) return;
        _values[name] = value;
        CheckTransitions();
    }

    protected internal override void LateUpdate()
    {
        // Checking first means a state entered here already advances by this frame's delta.
        CheckTransitions();
        if (_state is null) return;
        _stateTime += Host.Time.DeltaTime;
        Apply(NormalizedTime);
    }

    /// <summary>
    /// List order is priority: the first transition that passes wins, and a call makes one move at
    /// most, so a chain of states needs further calls.
    /// </summary>
    private void CheckTransitions()
    {
        if (_controller is null || _state is null) return;
        foreach (var t in _controller.Transitions)
        {
            if (t.From is not null && t.From != _state.Name) continue;
            // Without this, a from-any transition whose conditions still hold would re-enter its
            // own state at each check and keep its time at 0.
            if (t.From is null && t.To == _state.Name) continue;
            // An empty condition list passes, so such a transition fires at the next check.
            if (!t.Conditions.TrueForAll(Holds)) continue;
            var next = _controller.FindState(t.To);
            // An unknown target is skipped before any trigger is spent.
            if (next is null) continue;
            foreach (var c in t.Conditions)
                if (_controller.Parameters.Find(p => p.Name == c.Parameter) is { Type: AnimatorParameterType.Trigger })
                    _values[c.Parameter] = 0f;
            Enter(next, instant: false);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        // A name the controller lacks reads as 0, so IfNot holds for it.
        var v = Get(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private GameObject TargetObject => Target ?? GameObject;

    private void Enter(AnimatorState state, bool instant, bool applyActive = true)
    {
        _state = state;
        _stateTime = 0;
        _pendingInitial = GameObject is null;
        if (_pendingInitial) return;
        var target = TargetObject;
        // These are the blend's starting values. A dialog reopened while closing at scale 0.4
        // grows from 0.4 to 1 over the full duration.
        _fromScale = target.Transform.LocalScale;
        _fromPosition = target.Transform.LocalPosition;
        _fromAlpha = target.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        if (state.Active == true && applyActive) target.SetActive(true);
        if (instant || state.Duration <= 0) Apply(1f, applyActive);
    }

    private void Apply(float t, bool applyActive = true)
    {
        var state = _state!;
        var target = TargetObject;
        // Smoothstep starts and ends at zero speed: t 0.25 gives 0.156, 0.5 gives 0.5, and 1 gives
        // exactly 1.
        var eased = t * t * (3f - 2f * t);
        if (state.LocalScale is { } scale) target.Transform.LocalScale = Vector3.Lerp(_fromScale, scale, eased);
        if (state.LocalPosition is { } position) target.Transform.LocalPosition = Vector3.Lerp(_fromPosition, position, eased);
        if (state.Alpha is { } alpha && target.GetComponent<CanvasGroup>() is { } group) group.Alpha = _fromAlpha + (alpha - _fromAlpha) * eased;
        // Hiding waits for t to reach 1 so the fade is seen; a null Active leaves the flag alone.
        if (applyActive && t >= 1f && state.Active == false && target.ActiveSelf) target.SetActive(false);
    }

    protected internal override void Awake()
    {
        // The state chosen before the animator was attached: its look, but the scene decides visibility.
        if (_pendingInitial && _state is not null) Enter(_state, instant: true, applyActive: false);
    }
}
