namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeFlag = true;

    /// <summary>Creates a root object with a plain transform. The object becomes part of the scene at once.</summary>
    public SceneObject(string name = "Scene Object") : this(name, rect: false, attach: true) { }

    internal SceneObject(string name, bool rect, bool attach)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        if (attach) EngineRuntime.Current.AddRoot(this);
    }

    /// <summary>Creates a root object whose transform is a rectangle transform (for UI).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
    {
        var so = new SceneObject(name, rect: true, attach: parent is null);
        if (parent is not null) so.Transform.SetParent(parent, false);
        return so;
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    internal bool KeptAcrossLoads { get; set; }

    private protected override void KeepAcrossSceneLoads() => Transform.Root.SceneObject.KeptAcrossLoads = true;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveFlag => _activeFlag;

    /// <summary>Active when this object and every parent are active.</summary>
    public bool ActiveInTree
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeFlag) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    internal void SetActiveRaw(bool value) => _activeFlag = value;

    public void SetActive(bool value)
    {
        if (_activeFlag == value || IsDestroyed) return;
        var parentActive = Transform.Parent?.SceneObject.ActiveInTree ?? true;
        _activeFlag = value;
        Transform.Touch(); // layout and drawing depend on which objects are active
        if (!parentActive) return;
        if (value) EngineRuntime.Current.Lifecycle.ActivateTree(this);
        else EngineRuntime.Current.Lifecycle.DeactivateTree(this);
    }

    /// <summary>Adds a component; on an active object it gets its creation and enable callbacks at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'");
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform");
        component.Attach(this);
        ComponentList.Add(component);
        if (runLifecycle && ActiveInTree) EngineRuntime.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInTree<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveFlag) continue;
            var found = child.SceneObject.GetComponentInTree<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInTree<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(this, list, includeInactive);
        return list;
    }

    internal static void CollectComponents<T>(SceneObject so, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !so._activeFlag) return;
        foreach (var c in so.ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in so.Transform.Children) CollectComponents(child.SceneObject, list, includeInactive);
    }

    /// <summary>
    /// The first active object with the given name, or, for a name starting with "/", the active object at
    /// that absolute path ("/Canvas/Panel/Button").
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.Current.Find(nameOrPath);

    /// <summary>Every live component of type T in the loaded scene, including those of inactive objects when asked.</summary>
    public static List<T> FindAll<T>(bool includeInactive) where T : class => EngineRuntime.Current.FindAll<T>(includeInactive);

    /// <summary>Deep-copies a template (or another scene object) into the scene, under an optional parent.</summary>
    public static SceneObject Instantiate(SceneTemplate template, Transform? parent = null) =>
        SceneFile.InstantiateTemplate(template, parent);

    /// <summary>Deep-copies a live scene object, components and serialised state included.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        SceneFile.Clone(original, parent ?? original.Transform.Parent);
}
