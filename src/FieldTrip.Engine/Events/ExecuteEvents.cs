/*
 * Finds the components that implement a handler interface and calls them with the pointer's data.
 * Execute serves a single object, ExecuteHierarchy climbs the parents until an Execute reports a
 * handler, and GetEventHandler makes a similar climb without sending anything. Execute first
 * copies the handlers into a list picked by the current nesting depth, so a handler may itself
 * send events without disturbing the outer call. Lists and depth are kept per thread.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Delivers an event to the handlers of an object: every enabled component on it that implements
/// the handler interface. A handler that throws is logged with its object and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Each delegate fixes T for Execute, so the one passed in decides both which interface is
    /// looked for and which method is called.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> DropHandler = static (h, d) => h.OnDrop(d);

    // Handlers may send events themselves (forwarding), so each nesting level has its own list.
    [ThreadStatic] private static List<Component>[]? _scratch;
    /// <summary>
    /// Counts the Execute calls in progress on this thread and is also the index of the next free
    /// list.
    /// </summary>
    [ThreadStatic] private static int _depth;

    /// <summary>Runs <paramref name="functor"/> on each handler of <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class
    {
        // Null is accepted, so callers can pass a press or drag target that was not set.
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        _scratch ??= CreateScratch();
        // Sixteen nested calls fit; the seventeenth returns false as if there were no handler.
        // This stands before the increment and outside the try, so the finally does not lower a
        // depth that was not raised.
        if (_depth >= _scratch.Length) return false; // runaway forwarding loop
        var list = _scratch[_depth++];
        try
        {
            // Handlers are gathered before any is called, so one that adds or removes components
            // does not upset the loop that calls them.
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) list.Add(components[i]);
            // Settled before the calls: a handler that throws, or is disabled by an earlier one,
            // still counts as handled and stops ExecuteHierarchy from climbing further.
            var handled = list.Count > 0;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Checked again because an earlier handler in this same loop may have disabled
                // this component.
                if (!c.IsActiveAndEnabled) continue;
                try { functor((c as T)!, data); }
                catch (UI.UIEventException e)
                {
                    // This exception carries several errors, and each is reported as its own
                    // entry.
                    foreach (var error in e.Errors) c.Host.Errors.Report(c, typeof(T).Name, error);
                }
                catch (Exception e) when (e is not ComponentException)
                {
                    c.Host.Errors.Report(c, typeof(T).Name, e);
                }
            }
            return handled;
        }
        finally
        {
            // Runs even when a ComponentException escapes. The list must be emptied before its
            // level is given back, or the next call at this depth would also run these handlers.
            list.Clear();
            _depth--;
        }
    }

    /// <summary>
    /// Picks the typed delegate for an event kind known only at run time; an unlisted kind sends
    /// nothing and returns false.
    /// </summary>
    public static bool Execute(GameObject? target, PointerEventData data, PointerEventType type) => type switch
    {
        PointerEventType.PointerEnter => Execute(target, data, PointerEnterHandler),
        PointerEventType.PointerExit => Execute(target, data, PointerExitHandler),
        PointerEventType.PointerDown => Execute(target, data, PointerDownHandler),
        PointerEventType.PointerUp => Execute(target, data, PointerUpHandler),
        PointerEventType.PointerClick => Execute(target, data, PointerClickHandler),
        PointerEventType.BeginDrag => Execute(target, data, BeginDragHandler),
        PointerEventType.Drag => Execute(target, data, DragHandler),
        PointerEventType.EndDrag => Execute(target, data, EndDragHandler),
        PointerEventType.Drop => Execute(target, data, DropHandler),
        _ => false,
    };

    /// <summary>Sends to the nearest object up from <paramref name="root"/> that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> functor) where T : class
    {
        // Starts with the root itself. An inactive object counts as having no handler, so the
        // climb goes on past it.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, data, functor)) return t.GameObject;
        return null;
    }

    /// <summary>The nearest object up from <paramref name="root"/> with an enabled handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        // Answers who would take an event before it is sent, which is how a press finds its click,
        // drag and select targets.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>
    /// Stops at the first enabled match and calls nothing, so it needs no scratch list.
    /// </summary>
    public static bool CanHandle<T>(GameObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Called on a thread's first Execute, since an initialiser on a ThreadStatic field would run
    /// for one thread only. The array length is the nesting limit; the 8 is just a starting
    /// capacity, and the lists grow.
    /// </summary>
    private static List<Component>[] CreateScratch()
    {
        var lists = new List<Component>[16];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<Component>(8);
        return lists;
    }
}
