namespace Stackyard.Engine.Core;

// Finds over the loaded scenes and the surviving objects, in hierarchy order (scenes in load order, the
// surviving objects last). Each walks every object there is, so they are for start-up, rare events (a pause, a
// scene change) and tools, never for a question asked every frame or on a timer: the enabled components of a
// kind are in Registry<T>, and a game's singletons in their ServiceSlot<T>. The walk reuses one list.
public sealed partial class Runtime
{
    readonly List<SceneObject> _walk = new();

    /// <summary>Every component in the loaded scenes and the persistent scene, in hierarchy order.</summary>
    public List<Component> AllComponents(bool includeInactive)
    {
        // A fresh list, so Pause and Quit can run callbacks while looping over it. Disabled
        // components on active objects are included, unlike in FindObjectsOfType.
        var list = new List<Component>();
        Walk(includeInactive);
        for (int i = 0; i < _walk.Count; i++)
        {
            var comps = _walk[i].ComponentList;
            for (int j = 0; j < comps.Count; j++) if (!comps[j].Destroyed) list.Add(comps[j]);
        }
        _walk.Clear();
        return list;
    }

    public IEnumerable<SceneObject> AllRoots()
    {
        // Runs lazily and copies each scene's roots when it reaches them. Callers may destroy
        // roots while enumerating, but must not switch scenes, since changing _scenes breaks the
        // loop.
        foreach (var s in _scenes)
            foreach (var r in s.RootObjects.ToArray()) yield return r;
        foreach (var r in PersistentScene.RootObjects.ToArray()) yield return r;
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        Walk(includeInactive);
        // The copy is taken before returning, so later finds and hierarchy changes do not alter
        // what the caller holds.
        var snapshot = _walk.ToArray();
        _walk.Clear();
        return snapshot;
    }

    /// <summary>How many objects the loaded scenes and the persistent scene hold, without allocating.</summary>
    public int CountObjects(bool includeInactive)
    {
        Walk(includeInactive);
        int n = _walk.Count;
        _walk.Clear();
        return n;
    }

    /// <summary>Every component of the kind, as a new list; walks every object, so for start-up only.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) without allocating. It still walks every object: for
    /// start-up; a question asked every frame or on a timer reads <see cref="Registry{T}"/> instead.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Walk(includeInactive);
        for (int i = 0; i < _walk.Count; i++)
        {
            var comps = _walk[i].ComponentList;
            // T may be a base class or an interface, and one object can add several matches. Walk
            // has already left out inactive objects; this test also leaves out disabled
            // components.
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].Destroyed && (includeInactive || comps[j].Enabled)) results.Add(t);
        }
        _walk.Clear();
    }

    /// <summary>
    /// The first component of the kind in hierarchy order; walks every object, so for start-up only. A singleton
    /// asked for later keeps itself in a <see cref="ServiceSlot{T}"/>.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        Walk(includeInactive);
        T? found = null;
        // The scan stops at the first match, but Walk has flattened the whole hierarchy by then,
        // so an early match saves little.
        for (int i = 0; i < _walk.Count && found == null; i++)
        {
            var comps = _walk[i].ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].Destroyed && (includeInactive || comps[j].Enabled)) { found = t; break; }
        }
        _walk.Clear();
        return found;
    }

    /// <summary>The first object of the name in hierarchy order; walks every object, so for start-up only.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false) => FindFirst(name, byTag: false, includeInactive);

    /// <summary>The first object with the tag in hierarchy order; walks every object, so for start-up only.</summary>
    public SceneObject? FindWithTag(string tag, bool includeInactive = false) => FindFirst(tag, byTag: true, includeInactive);

    /// <summary>Every object with the tag; walks every object, so for start-up only.</summary>
    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        Walk(includeInactive);
        for (int i = 0; i < _walk.Count; i++) if (_walk[i].Tag == tag) list.Add(_walk[i]);
        _walk.Clear();
        return list;
    }

    SceneObject? FindFirst(string key, bool byTag, bool includeInactive)
    {
        Walk(includeInactive);
        SceneObject? found = null;
        for (int i = 0; i < _walk.Count; i++)
        {
            var o = _walk[i];
            // An exact, case-sensitive comparison; when several objects share the name or tag, the
            // first in hierarchy order wins.
            if ((byTag ? o.Tag : o.Name) == key) { found = o; break; }
        }
        _walk.Clear();
        return found;
    }

    void Walk(bool includeInactive)
    {
        _walk.Clear();
        for (int s = 0; s < _scenes.Count; s++)
        {
            var roots = _scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) AddTree(roots[i], includeInactive);
        }
        var kept = PersistentScene.RootObjects;
        for (int i = 0; i < kept.Count; i++) AddTree(kept[i], includeInactive);
    }

    void AddTree(SceneObject o, bool includeInactive)
    {
        // Returning here drops the whole subtree, not just this object.
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        // Parents go in before their children: A with children B and D, where B holds C, gives A,
        // B, C, D.
        _walk.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) AddTree(children[i].SceneObject, includeInactive);
    }
}
