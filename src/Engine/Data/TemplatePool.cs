using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// Copies of one template that are taken and given back instead of made and destroyed, so objects made by the
/// hundred (items, bank notes, bullets, effects) cost nothing each in steady state. A copy given back is
/// hidden at the end of the frame, as a destroy would be, which stops its routines and tweens, and each
/// component hears <see cref="Component.OnReturnToPool"/>; it keeps its last state while it waits, so an
/// old reference to it reads what happened last. Idle copies wait outside every scene, so no find sees them
/// and scene changes keep them. Taking one first gives its objects back the template's placement, names,
/// tags, activity and enabled flags, its components the field values they had when the copy was first made
/// (after their creation, before their first enable) and template-authored lists their contents; then it is
/// placed and shown: its components are enabled again, not created again. A copy whose shape was changed
/// (an object or component of it destroyed, moved away or added) is destroyed instead of kept.
/// </summary>
public sealed class TemplatePool
{
    readonly Template _template;
    readonly Stack<PooledCopy> _idle = new();
    Scene? _holder;

    internal TemplatePool(Template template) { _template = template; }

    public Template Template => _template;
    /// <summary>Copies waiting to be taken.</summary>
    public int IdleCount => _idle.Count;
    /// <summary>Copies this pool has made so far.</summary>
    public int MadeCount { get; private set; }

    /// <summary>A copy at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public SceneObject? Take(Vector3 position, Quaternion rotation, Transform? parent = null) => Take(parent, true, position, rotation);

    /// <summary>A copy at the template's own placement, optionally under <paramref name="parent"/>.</summary>
    public SceneObject? Take(Transform? parent = null) => Take(parent, false, default, default);

    /// <summary>
    /// Gives a copy back to its pool at the end of the frame; an object that came from no pool is destroyed
    /// then instead, so callers can give back whatever they were handed.
    /// </summary>
    public static void Give(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var copy = obj.PooledCopy;
        if (copy == null || copy.Objects[0] != obj) { SceneObject.Destroy(obj); return; }
        if (copy.Idle || copy.ReturnQueued) return;
        copy.ReturnQueued = true;
        obj.Runtime.QueueReturn(copy);
    }

    /// <summary>Whether the object is a copy waiting in its pool.</summary>
    public static bool IsIdle(SceneObject? obj) => obj?.PooledCopy is { Idle: true } copy && copy.Objects[0] == obj;

    /// <summary>
    /// Makes copies ahead, straight into the pool, until it has made <paramref name="count"/>: each is created
    /// (its components hear <see cref="Component.OnCreate"/>) but never shown, and its first take enables it
    /// as a new copy would be. For things wanted by the hundred at a moment that must not stall, such as a
    /// fight's first volley.
    /// </summary>
    public void Fill(int count)
    {
        while (MadeCount < count)
        {
            PooledCopy? copy = null;
            // Hidden between creation and enabling, so nothing of it runs or is seen before it is taken.
            var made = _template.Create(null, false, default, default, objects =>
            {
                Snapshot(objects);
                copy = objects[0].PooledCopy;
                objects[0].SetActive(false);
            }, out _);
            if (made == null || copy == null) return;
            MadeCount++;
            if (made.IsDestroyed) return;
            made.EnterPool(Holder());
            copy.Idle = true;
            _idle.Push(copy);
        }
    }

    Scene Holder() => _holder ??= new Scene($"Pool {_template.Path}", -1) { IsLoaded = false };

    SceneObject? Take(Transform? parent, bool placed, Vector3 position, Quaternion rotation)
    {
        while (_idle.Count > 0)
        {
            var copy = _idle.Pop();
            var root = copy.Objects[0];
            // A template read without a runtime of its own serves whichever runs; its copies stay in theirs.
            if (root.IsDestroyed || root.Runtime != _template.Runtime) continue;
            copy.Idle = false;
            copy.Restore(_template.Plan!);
            root.LeavePool(parent, parent == null ? _template.Runtime.ActiveScene : null);
            if (placed) root.Transform.SetPositionAndRotation(position, rotation);
            root.SetActive(_template.Plan!.Objects[0].Active);
            return root;
        }
        var made = _template.Create(parent, placed, position, rotation, Snapshot, out var objects);
        if (made == null || objects == null) return made;
        MadeCount++;
        return made;
    }

    void Snapshot(SceneObject[] objects)
    {
        var copy = new PooledCopy(this, objects);
        objects[0].PooledCopy = copy;
        copy.TakeSnapshot();
    }

    internal void ReturnNow(PooledCopy copy)
    {
        copy.ReturnQueued = false;
        var root = copy.Objects[0];
        if (root.IsDestroyed || copy.Idle) return;
        if (!copy.KeepsShape(_template.Plan!))
        {
            SceneObject.DestroyImmediate(root);
            return;
        }
        root.SetActive(false);
        if (root.IsDestroyed) return;   // a hook destroyed it on the way out
        root.EnterPool(Holder());
        copy.Returned();
        copy.Idle = true;
        _idle.Push(copy);
    }

    public override string ToString() => $"Pool of {_template}";
}
