/*
 * Holds one scene object's components in a list whose first entry is its transform, and links
 * objects into a tree through those transforms. Adding a component or flipping the active flag
 * updates the object first and then notifies the Runtime. Whether an object counts as active is
 * worked out on demand by walking up the parents, while the child searches recurse down the same
 * links. Lookups skip components already marked destroyed, even while they are still in the list.
 */
namespace GameEngine;

/// <summary>A node of the scene graph: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Runtime Runtime { get; }

    /// <summary>The scene that owns the object; <see cref="GameEngine.Runtime.KeptScene"/> once kept across loads.</summary>
    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>
    /// A live view, not a copy: adding or removing a component while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    internal GameObject(Runtime runtime, string name, Scene scene, bool ui)
    {
        this.Runtime = runtime;
        this.Name = name;
        this.Scene = scene;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        // Added directly because AddComponent rejects transforms; no added-component notification
        // is raised for it.
        _components.Add(Transform);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Starts at this object's own transform, so one cleared flag here or on any ancestor
            // gives false: a child set active under an inactive parent is still inactive.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes, since the Runtime is handed the earlier state.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Runtime.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.GameObject = this;
        _components.Add(c);
        // Comes last, so the component already has its owner and is found by GetComponent when the
        // Runtime hears of it.
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Attaches without lifecycle hooks; the template copy announces its components once all are wired.</summary>
    internal void AddComponentSilently(Component c) => _components.Add(c);

    public T? GetComponent<T>() where T : class
    {
        // Goes in the order of adding, so the earliest match wins; T may also be an interface.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets Collect gather a whole subtree into one list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> list, bool includeInactive)
        {
            // An inactive object ends its whole branch, as its descendants are inactive too.
            if (!includeInactive && !o.ActiveInHierarchy) return;
            o.GetComponents(list);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, list, includeInactive);
        }
    }

    public override string ToString() => Name;
}
