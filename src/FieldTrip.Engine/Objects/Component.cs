using System.Collections;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Scheduling;

namespace FieldTrip.Engine.Objects;

/// <summary>
/// Base of every behaviour attached to an object.
/// <para>
/// Execution order, for a component on an object that is active in its hierarchy, in a scene that
/// has finished loading (or added at run time):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object first becomes active; then <see cref="OnEnable"/> when enabled.</item>
/// <item><see cref="Start"/> once, at the next frame's start phase, before its first <see cref="Update"/>; deferred while disabled.</item>
/// <item>Each frame while enabled and active: <see cref="Update"/>, then its routines resume, scheduled calls fire, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed (if it was enabled).</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed, or its scene unloaded (only if it had woken).</item>
/// </list>
/// Routines stop when the object is deactivated or destroyed; scheduled calls only when the component
/// is destroyed. An exception from any of these is logged with the scene and object path, once per
/// distinct error, and the frame goes on for everyone else.
/// </para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to; set before <see cref="Awake"/>.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    public string Name => GameObject.Name;

    internal ComponentState State;

    internal int UpdateSlot = -1;

    /// <summary>Enabled components take part in the frame; a disabled one still owns its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Host?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && (State & ComponentState.Destroyed) == 0 && GameObject.ActiveInHierarchy;

    public bool IsDestroyed => (State & ComponentState.Destroyed) != 0;

    /// <summary>Whether its Start has run (it runs at the beginning of the frame after the component first becomes active and enabled).</summary>
    public bool HasStarted => (State & ComponentState.Started) != 0;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a resumable routine owned by this component; it runs to its first yield now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    /// <summary>Calls the public or private parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Host.Scheduler.InvokeNamed(this, methodName, seconds, -1f);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Host.Scheduler.InvokeNamed(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => Host.Scheduler.CancelNamed(this, null);

    public void CancelInvoke(string methodName) => Host.Scheduler.CancelNamed(this, methodName);

    public bool IsInvoking(string methodName) => Host.Scheduler.IsInvoking(this, methodName);

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public static void Destroy(GameObject? target) => target?.Destroy();

    public static void Destroy(Component? target) => target?.Host.Lifecycle.DestroyComponent(target);

    public override string ToString() => $"{GameObject?.Path ?? "?"} ({GetType().Name})";
}

[Flags]
internal enum ComponentState
{
    None = 0,
    Awoken = 1,
    Enabled = 2,    // OnEnable ran and OnDisable has not since
    Started = 4,
    StartQueued = 8,
    Destroyed = 16,
    DestroyQueued = 32,
}
