/*
 * Turns structural changes to objects and components into lifecycle callbacks, using flag bits in
 * each component's State to decide which callbacks are still due. Waking puts a component in the
 * start queue and, if its type overrides a step method, in the stepped list. RunStarts must reach
 * a component before RunUpdates will step it. Destruction is queued until RunDestroys, except for
 * scene unloads, which destroy at once. Destroyed components leave null holes in the stepped list,
 * which Compact closes between passes.
 */
using System.Collections.Concurrent;
using System.Reflection;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Engine.Hosting;

/// <summary>
/// Drives the component lifecycle written down on <see cref="Component"/>: waking, enabling,
/// starting, stepping, disabling and end-of-frame destruction. Steady-state frames allocate nothing.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    /// <summary>
    /// A component's UpdateSlot is its index here, or negative when it has none. Entries become
    /// null on destruction, so SteppedCount includes holes until Compact runs.
    /// </summary>
    private readonly List<Component?> _stepped = new(1024);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<object> _destroyQueue = new(64);
    private bool _steppedDirty;

    /// <summary>
    /// Static, so the reflection runs once per component type and the result is shared by all
    /// hosts.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    internal Lifecycle(GameHost host) => _host = host;

    internal int SteppedCount => _stepped.Count;

    private static (bool Update, bool Late) OverridesOf(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // GetMethod finds the most derived parameterless version, so a declaring type of Component
        // means nothing overrides it. A class overriding only Update gives (true, false).
        bool Declared(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Declared(nameof(Component.Update)), Declared(nameof(Component.LateUpdate)));
    });

    private static bool Live(GameObject obj) => obj.Scene.IsLoaded && !obj.IsDestroyed;

    // ---- structural changes -------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        if (Live(c.GameObject) && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void SceneCommitted(Scene scene)
    {
        // Roots may be added while waking; index loop over the live list is deliberate.
        for (var i = 0; i < scene.RootObjects.Count; i++)
        {
            var root = scene.RootObjects[i];
            if (root.ActiveSelf) WakeTree(root);
        }
    }

    /// <summary>
    /// Switching off disables the tree before dropping the object's routines, so OnDisable runs
    /// while they still exist.
    /// </summary>
    internal void ActiveChanged(GameObject obj, bool nowActive)
    {
        if (!Live(obj)) return;
        if (nowActive) WakeTree(obj);
        else
        {
            DisableTree(obj);
            _host.Routines.DropFor(obj);
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (!Live(c.GameObject) || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else Disable(c);
    }

    private void WakeTree(GameObject obj)
    {
        // A child that is itself switched off keeps its whole subtree asleep, even when its parent
        // becomes active.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return; // a component switched its own object off
            Wake(components[i]);
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++) WakeTree(obj.Transform.GetChild(i).GameObject);
    }

    private void DisableTree(GameObject obj)
    {
        foreach (var c in obj.Components) Disable(c);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            // A child already switched off is skipped, since its components were disabled when
            // that happened or never woke.
            if (child.ActiveSelf) DisableTree(child);
        }
    }

    /// <summary>
    /// Awake runs once, even for a component that is not enabled; OnEnable runs at each change to
    /// enabled. Each state bit is set before its callback, so a callback that leads back here does
    /// not run the same phase twice.
    /// </summary>
    private void Wake(Component c)
    {
        if ((c.State & (ComponentState.Destroyed | ComponentState.DestroyQueued)) != 0) return;
        if ((c.State & ComponentState.Awoken) == 0)
        {
            c.State |= ComponentState.Awoken;
            if (PointTargets.Carries(c)) PointTargets.For(_host).Add(c);
            Call(c, nameof(Component.Awake));
            // Awake may have destroyed the component or switched its object off; OnEnable then
            // waits for a later activation.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && (c.State & ComponentState.Enabled) == 0)
        {
            c.State |= ComponentState.Enabled;
            Register(c);
            // Enabling, disabling and enabling again before RunStarts leaves one queue entry, and
            // a component that has started is not queued again.
            if ((c.State & (ComponentState.Started | ComponentState.StartQueued)) == 0)
            {
                c.State |= ComponentState.StartQueued;
                _startQueue.Add(c);
            }
            Call(c, nameof(Component.OnEnable));
        }
    }

    private void Disable(Component c)
    {
        // Only an enabled component gets OnDisable, which keeps it paired with OnEnable.
        if ((c.State & ComponentState.Enabled) == 0) return;
        c.State &= ~ComponentState.Enabled;
        Call(c, nameof(Component.OnDisable));
    }

    private void Register(Component c)
    {
        // The slot survives disabling, so a component enabled again keeps its place in the
        // stepping order.
        if (c.UpdateSlot >= 0) return;
        var (update, late) = OverridesOf(c.GetType());
        if (!update && !late) return;
        c.UpdateSlot = _stepped.Count;
        _stepped.Add(c);
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void DestroyObject(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if ((c.State & (ComponentState.Destroyed | ComponentState.DestroyQueued)) != 0) return;
        c.State |= ComponentState.DestroyQueued;
        _destroyQueue.Add(c);
    }

    /// <summary>Destroys an object tree at once: scene unloads use it.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Components go before children. They are not detached, because removing them would change
        // the list being enumerated.
        foreach (var c in obj.Components) DestroyComponentNow(c, detach: false);
        for (var i = 0; i < obj.Transform.ChildCount; i++) DestroyNow(obj.Transform.GetChild(i).GameObject);
        obj.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        // A component that never woke gets no OnDestroy and was never added to the point targets.
        if ((c.State & ComponentState.Awoken) != 0)
        {
            Call(c, nameof(Component.OnDestroy));
            if (PointTargets.Carries(c)) PointTargets.For(_host).Remove(c);
        }
        c.State |= ComponentState.Destroyed;
        _host.Scheduler.DropOwner(c);
        _host.Routines.StopAll(c);
        if (c.UpdateSlot >= 0)
        {
            // Nulling the entry instead of removing it keeps other slots valid and lets a
            // RunUpdates pass in progress continue.
            _stepped[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _steppedDirty = true;
        }
        if (detach) c.GameObject.RemoveComponent(c);
    }

    internal void SceneUnloading(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        foreach (var root in roots) DestroyNow(root);
    }

    // ---- the frame ------------------------------------------------------------------------

    internal void RunStarts()
    {
        // Count is read again each turn, so components woken by a Start are started in this same
        // pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.State &= ~ComponentState.StartQueued;
            if (c.IsDestroyed || (c.State & ComponentState.Enabled) == 0) continue; // starts when enabled again
            c.State |= ComponentState.Started;
            Call(c, nameof(Component.Start));
        }
        _startQueue.Clear();
    }

    internal void RunUpdates(bool late)
    {
        // The count is fixed up front, so components registered during the pass are not stepped in
        // it.
        var count = _stepped.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _stepped[i];
            if (c is null) continue;
            const ComponentState running = ComponentState.Enabled | ComponentState.Started;
            // Both running bits must be set and Destroyed clear; an enabled component still
            // waiting for Start is skipped.
            if ((c.State & (running | ComponentState.Destroyed)) != running) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e)
            {
                _host.Errors.Report(c, late ? nameof(Component.LateUpdate) : nameof(Component.Update), e);
            }
        }
    }

    /// <summary>Carries out queued destruction; returns true if anything was destroyed.</summary>
    internal bool RunDestroys()
    {
        if (_destroyQueue.Count == 0) return false;
        // Destruction queued by OnDisable or OnDestroy during this loop is carried out in the same
        // call.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj:
                    // An object queued along with its ancestor may already have been destroyed
                    // with it.
                    if (obj.IsDestroyed) break;
                    DestroyNow(obj);
                    if (obj.Transform.Parent is { } parent) parent.DetachChild(obj.Transform);
                    else obj.Scene.RemoveRoot(obj);
                    break;
                case Component c:
                    DestroyComponentNow(c, detach: true);
                    break;
            }
        }
        _destroyQueue.Clear();
        return true;
    }

    /// <summary>
    /// Slides live entries down in order and renumbers their slots: [A, null, B, null, C] becomes A
    /// 0, B 1, C 2, and the last two entries are cut. Must not run inside RunUpdates, whose index
    /// and fixed count would no longer fit the list.
    /// </summary>
    internal void Compact()
    {
        if (!_steppedDirty) return;
        _steppedDirty = false;
        var write = 0;
        for (var read = 0; read < _stepped.Count; read++)
        {
            var c = _stepped[read];
            if (c is null) continue;
            c.UpdateSlot = write;
            _stepped[write++] = c;
        }
        _stepped.RemoveRange(write, _stepped.Count - write);
    }

    /// <summary>
    /// Reports an exception under the phase name instead of letting it escape, so the remaining
    /// components still get their callbacks unless Report itself throws.
    /// </summary>
    private void Call(Component c, string phase)
    {
        try
        {
            switch (phase)
            {
                case nameof(Component.Awake): c.Awake(); break;
                case nameof(Component.OnEnable): c.OnEnable(); break;
                case nameof(Component.Start): c.Start(); break;
                case nameof(Component.OnDisable): c.OnDisable(); break;
                case nameof(Component.OnDestroy): c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _host.Errors.Report(c, phase, e);
        }
    }
}
