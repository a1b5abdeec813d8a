using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>One copy of a pooled template: its objects in plan order and each component's fields as first made.</summary>
internal sealed class PooledCopy
{
    readonly FieldSnapshot.Values?[] _fields;
    readonly BuildContext _context;

    public PooledCopy(TemplatePool pool, SceneObject[] objects)
    {
        Pool = pool;
        Objects = objects;
        _context = new BuildContext(objects);
        int components = 0;
        for (int i = 0; i < objects.Length; i++) components += objects[i].ComponentList.Count;
        _fields = new FieldSnapshot.Values?[components];
    }

    public TemplatePool Pool { get; }
    public SceneObject[] Objects { get; }
    public bool Idle;
    public bool ReturnQueued;

    public void TakeSnapshot()
    {
        int k = 0;
        for (int i = 0; i < Objects.Length; i++)
        {
            var comps = Objects[i].ComponentList;
            for (int c = 0; c < comps.Count; c++, k++)
            {
                var comp = comps[c];
                // A component on an object the template hides is created later, when shown; its fields stay as they are.
                _fields[k] = comp.Created ? FieldSnapshot.Take(comp) : null;
            }
        }
    }

    /// <summary>Whether the copy still has the template's objects, hierarchy and components, and nothing more.</summary>
    public bool KeepsShape(ContentPlan plan)
    {
        var plans = plan.Objects;
        var childCounts = ChildCounts(plan);
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            var p = plans[i];
            if (o.IsDestroyed || o.DestroyQueued) return false;
            if (p.Parent >= 0 && o.Transform.Parent != Objects[p.Parent].Transform) return false;
            if (o.Transform.ChildList.Count != childCounts[i]) return false;
            var comps = o.ComponentList;
            if (comps.Count != p.Components.Length) return false;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c].Destroyed || comps[c].DestroyQueued || comps[c].GetType() != p.Components[c].Type) return false;
        }
        return true;
    }

    /// <summary>Puts back the template's values on a hidden copy.</summary>
    public void Restore(ContentPlan plan)
    {
        var plans = plan.Objects;
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            var p = plans[i];
            o.Name = p.Name;
            o.Tag = p.Tag;
            o.IsStatic = p.IsStatic;
            o.Layer = p.Layer;
            var t = o.Transform;
            t.LocalPosition = p.Position;
            t.LocalRotation = p.Rotation;
            t.LocalScale = p.Scale;
            if (i > 0) o.SetActive(p.Active);
        }
        int k = 0;
        for (int i = 0; i < Objects.Length; i++)
        {
            var comps = Objects[i].ComponentList;
            var compPlans = plans[i].Components;
            for (int c = 0; c < comps.Count; c++, k++)
            {
                var comp = comps[c];
                comp.Enabled = compPlans[c].Enabled;
                if (_fields[k] is { } values) FieldSnapshot.Restore(comp, values);
                var fields = compPlans[c].Fields;
                for (int f = 0; f < fields.Length; f++)
                {
                    var node = fields[f].Value;
                    if (node is ListNode list) list.Refill(fields[f].Field.GetValue(comp), _context);
                }
            }
        }
    }

    /// <summary>
    /// Ends the kept routines of the hidden copy (a copy taken again starts afresh) and lets each component
    /// clear what a field copy cannot.
    /// </summary>
    public void Returned()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var comps = Objects[i].ComponentList;
            for (int c = 0; c < comps.Count; c++) comps[c].StopAllRoutines();
            for (int c = 0; c < comps.Count; c++) comps[c].ReturnedToPool();
        }
    }

    int[]? _childCounts;

    int[] ChildCounts(ContentPlan plan)
    {
        if (_childCounts != null) return _childCounts;
        var counts = new int[plan.Objects.Length];
        for (int i = 0; i < plan.Objects.Length; i++)
            if (plan.Objects[i].Parent >= 0) counts[plan.Objects[i].Parent]++;
        return _childCounts = counts;
    }
}
