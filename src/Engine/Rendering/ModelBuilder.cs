using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>Builds composed models: one child object with a renderer per part, under a given root.</summary>
public static class ModelBuilder
{
    /// <summary>Adds the parts as children of <paramref name="root"/>; returns their renderers in part order.</summary>
    public static MeshRenderer[] Build(SceneObject root, ReadOnlySpan<ModelPart> parts)
    {
        var renderers = new MeshRenderer[parts.Length];
        for (int i = 0; i < parts.Length; i++) renderers[i] = AddPart(root, parts[i]);
        return renderers;
    }

    public static MeshRenderer AddPart(SceneObject root, in ModelPart part)
    {
        var child = new SceneObject(root.Runtime, part.Name);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = part.Position;
        child.Transform.LocalEulerAngles = part.EulerAngles;
        var r = child.AddComponent<MeshRenderer>();
        r.shape = part.Shape;
        r.size = part.Size;
        r.color = part.Color;
        return r;
    }
}
