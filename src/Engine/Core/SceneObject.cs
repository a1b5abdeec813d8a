namespace Stackyard.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a static flag, an active flag, a transform and components.
/// Created objects join the runtime's active scene as roots.
/// </summary>
public sealed class SceneObject
{
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    bool _isStatic;
    bool _staticInHierarchy;
    internal readonly List<Component> ComponentList = new();
    internal Scene? OwnerScene;
    internal bool DestroyQueued;
    internal Data.PooledCopy? PooledCopy;

    public SceneObject(string name = "SceneObject") : this(Runtime.Current, name) { }

    public SceneObject(Runtime runtime, string name = "SceneObject", Scene? scene = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        OwnerScene = scene ?? runtime.ActiveScene;
        OwnerScene.AddNewRoot(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>
    /// Static geometry: it and everything under it stand still, solids among them block movers and the walkable
    /// grid leaves them out. It may change at run time (a building that has landed); physics and navigation hear
    /// of it at once and rebake only the ground around the colliders that changed.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            RefreshStaticInHierarchy();
        }
    }
    /// <summary>Whether this object or one above it is static.</summary>
    public bool IsStaticInHierarchy => _staticInHierarchy;
    /// <summary>Free-form layer number for queries and drawing.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public Scene? Scene => OwnerScene;
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        OnHierarchyActiveChanged();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Runtime.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.");
        return Runtime.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].Destroyed) return ComponentList[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list, for callers that keep one.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList) if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Finds across the loaded scenes and the surviving objects of the current runtime, in hierarchy order. Each
    // walks every object: for start-up only (see Runtime.FindObjectOfType); later questions go to Registry<T>
    // or a ServiceSlot<T>.
    public static SceneObject? Find(string name, bool includeInactive = false) => Runtime.Current.FindByName(name, includeInactive);
    public static SceneObject? FindWithTag(string tag, bool includeInactive = false) => Runtime.Current.FindWithTag(tag, includeInactive);
    public static List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) => Runtime.Current.FindAllWithTag(tag, includeInactive);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        component.SceneObject.Runtime.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.Destroyed) return;
        component.SceneObject.Runtime.DestroyNow(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.OwnerScene == root.Runtime.PersistentScene) return;
        root.OwnerScene?.RemoveRoot(root);
        root.OwnerScene = root.Runtime.PersistentScene;
        root.OwnerScene.AddRoot(root);
        root.SetSceneRecursive(root.Runtime.PersistentScene);
    }

    public override string ToString() => Name;

    // --- template pools: idle copies sit in a scene of their own that nothing walks ---

    internal void EnterPool(Scene holder)
    {
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: false);
        OwnerScene?.RemoveRoot(this);
        SetSceneRecursive(holder);
    }

    internal void LeavePool(Transform? parent, Scene? scene)
    {
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
            return;
        }
        OwnerScene = scene ?? Runtime.ActiveScene;
        OwnerScene.AddNewRoot(this);
        SetSceneRecursive(OwnerScene);
    }

    // --- hierarchy bookkeeping used by Transform ---

    internal void DetachRoot() => OwnerScene?.RemoveRoot(this);

    internal void AttachRoot(Scene? scene)
    {
        OwnerScene = scene ?? Runtime.ActiveScene;
        OwnerScene.AddRoot(this);
        SetSceneRecursive(OwnerScene);
    }

    internal void AdoptScene(Scene? scene)
    {
        SetSceneRecursive(scene ?? Runtime.ActiveScene);
    }

    void SetSceneRecursive(Scene scene)
    {
        OwnerScene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    // Two passes: first every object below settles its active flag, then components hear about it, so an
    // OnEnable or OnDisable sees the whole hierarchy in its new state. Hooks that change activity again are
    // safe: each refresh reads the current state, so every hook runs exactly once per real change. Kept
    // routines come back last, so their first step sees every component of the hierarchy enabled.
    internal void OnHierarchyActiveChanged()
    {
        var changed = Runtime.RentObjectList();
        CollectActivityChanges(changed);
        for (int i = 0; i < changed.Count; i++) Runtime.OnActiveChanged(changed[i]);
        for (int i = 0; i < changed.Count; i++)
            if (changed[i].ActiveInHierarchy && !changed[i].IsDestroyed) Runtime.ResumeKeptRoutines(changed[i]);
        Runtime.ReturnObjectList(changed);
    }

    // Called when the own flag or the parent changed; children only need a visit when this object's answer moved.
    internal void RefreshStaticInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _isStatic || (parent != null && parent.SceneObject._staticInHierarchy);
        if (now == _staticInHierarchy) return;
        _staticInHierarchy = now;
        Runtime.OnStaticChanged(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshStaticInHierarchy();
    }

    void CollectActivityChanges(List<SceneObject> into)
    {
        var parent = Transform.Parent;
        bool parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        into.Add(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectActivityChanges(into);
    }
}
