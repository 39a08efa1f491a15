/*
 * Keeps an object's components and its place in the scene tree, and reports changes to the host's
 * lifecycle instead of calling component callbacks itself. Activity is worked out on demand by
 * climbing the Transform parents; SetActive and OnHierarchyChanged compare it before and after,
 * and notify only on a real change. Component lookups scan one list in attachment order, and the
 * tree-wide ones repeat that scan from object to object. Host is reached through Scene, so moving
 * to another scene has to update the whole subtree.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Engine.Objects;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// A destroyed component can stay here until RemoveComponent is called, so the lookups below
    /// test IsDestroyed.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public GameHost Host => Scene.Host;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // The walk starts at this object, so its own flag counts too: a child set active under
            // an inactive parent gives false.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>
    /// A live view of the list, not a snapshot; attaching a component while enumerating it throws.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>"Scene/Root/Child", for log lines and error messages.</summary>
    public string Path
    {
        get
        {
            // The walk goes from child to root and the stack reverses it, so Child then Root is
            // joined as "Root/Child".
            var parts = new Stack<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Push(t.GameObject.Name);
            return Scene.Name + "/" + string.Join('/', parts);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so nothing is reported and the new flag counts only once the ancestors are active.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (ActiveInHierarchy != wasActive) Host.Lifecycle.ActiveChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        // Component itself is abstract, so it is refused too. The type also needs a public
        // parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component built elsewhere (content loading sets its fields first).</summary>
    public Component AttachComponent(Component component)
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component is already attached.");
        // The owner and the list entry are set before the lifecycle hears of the component, so
        // callbacks run from there can use Host and GetComponent.
        component.GameObject = this;
        _components.Add(component);
        Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first attached match wins; T may be an interface.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets CollectInChildren gather a whole tree into one
        // list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object's component, else the first found depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // The first child's whole subtree is searched before the second child.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends the components of this object and its descendants to <paramref name="into"/>, allocating nothing.</summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // An inactive object ends the descent here, leaving out its whole subtree.
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Host.Lifecycle.DestroyObject(this);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Called on a child, this climbs to the root and moves the entire tree.
        var root = this;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        var persistent = Host.Scenes.PersistentScene;
        if (root.Scene == persistent) return;
        // Must come before MoveToScene, which overwrites root.Scene, the reference to the old
        // scene.
        root.Scene.RemoveRoot(root);
        root.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>
    /// Leaves the scenes' root lists alone; the caller updates those.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// The caller passes the activity from before the move: true, then a new inactive parent,
    /// reports false.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        if (ActiveInHierarchy != wasActive) Host.Lifecycle.ActiveChanged(this, !wasActive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => Path;
}
