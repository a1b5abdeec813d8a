using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// Makes scene objects from a checked plan: objects with their placement and hierarchy, then every component,
/// then the fields, so references find their targets. The caller wraps it in a creation batch.
/// </summary>
internal static class ContentBuilder
{
    /// <param name="built">Receives each object as it is made, so a failed build can be taken back.</param>
    public static SceneObject[] Build(Runtime runtime, Scene? scene, ContentPlan plan, Transform? parent, List<SceneObject> built)
    {
        var plans = plan.Objects;
        var objects = new SceneObject[plans.Length];
        for (int i = 0; i < plans.Length; i++)
        {
            var p = plans[i];
            var o = new SceneObject(runtime, p.Name, scene ?? runtime.ActiveScene)
            {
                Tag = p.Tag,
                IsStatic = p.IsStatic,
                Layer = p.Layer,
            };
            built.Add(o);
            objects[i] = o;
            var t = o.Transform;
            var parentTransform = p.Parent >= 0 ? objects[p.Parent].Transform : parent;
            if (parentTransform != null) t.SetParent(parentTransform, worldPositionStays: false);
            t.LocalPosition = p.Position;
            t.LocalRotation = p.Rotation;
            t.LocalScale = p.Scale;
            if (!p.Active) o.SetActive(false);
        }

        for (int i = 0; i < plans.Length; i++)
        {
            var comps = plans[i].Components;
            for (int c = 0; c < comps.Length; c++)
            {
                var component = objects[i].AddComponent(comps[c].Type);
                if (!comps[c].Enabled) component.Enabled = false;
            }
        }

        var context = new BuildContext(objects);
        for (int i = 0; i < plans.Length; i++)
        {
            var comps = plans[i].Components;
            var made = objects[i].Components;
            for (int c = 0; c < comps.Length; c++)
            {
                var fields = comps[c].Fields;
                for (int f = 0; f < fields.Length; f++) fields[f].Field.SetValue(made[c], fields[f].Value.Create(context));
            }
        }
        return objects;
    }
}
