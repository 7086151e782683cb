namespace ReamRunner.Engine;

/// <summary>A scene object: a name, layer, tag, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, static go => new Transform(go)) { }

    /// <summary>For objects whose transform is a specialised one (interface rectangles).</summary>
    internal GameObject(string name, Transform? parent, Func<GameObject, Transform> makeTransform) : base(name)
    {
        // The transform must exist and be listed before OnObjectCreated, which receives this
        // object. It goes in first, so it heads the component list.
        Transform = makeTransform(this);
        _components.Add(Transform);
        World = World.Current;
        World.OnObjectCreated(this, parent);
    }

    public World World { get; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Deactivation asked for with <see cref="HideAtEndOfFrame"/> and not yet done.</summary>
    public bool IsHidePending { get; internal set; }

    /// <summary>
    /// Deactivates the object at the end of the frame, where destroyed objects go: until then it
    /// stays as it is, as an object waiting to be destroyed does, so the frame plays out the same
    /// whether a thing is destroyed or only hidden for use again.
    /// </summary>
    public void HideAtEndOfFrame() => World.HideAtEndOfFrame(this);

        public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Returning on an equal value means the world is notified only of real changes, and by
        // then ActiveSelf already holds the new value.
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.OnActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation callback, as designer fields would be set.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        // Runs after Attach, so the callback can already use GameObject and find sibling
        // components.
        configure?.Invoke(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. A component whose destruction is only pending still matches,
        // because IsDestroyed is not yet set.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets CollectInChildren gather a whole hierarchy into one
        // list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: with children A and B, a match on A's own child is returned before one on
        // B.
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components to <paramref name="results"/>, so a caller that keeps the list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tested again at each level, so an inactive child drops its whole subtree.
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;
}
