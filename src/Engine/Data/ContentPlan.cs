using System.Numerics;
using System.Reflection;

namespace Stackyard.Engine.Data;

/// <summary>
/// A checked scene or template: every object in hierarchy order (parents before children) with its
/// components and their field values. Building from a plan cannot fail on the data, which is what keeps a
/// bad file from half-loading.
/// </summary>
internal sealed class ContentPlan
{
    public ContentPlan(string file, ObjectPlan[] objects) { File = file; Objects = objects; }

    public string File { get; }
    public ObjectPlan[] Objects { get; }
}

internal sealed class ObjectPlan
{
    public string Name = "SceneObject";
    public string Tag = "Untagged";
    public bool IsStatic;
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>Index of the parent in <see cref="ContentPlan.Objects"/>; -1 for a root.</summary>
    public int Parent = -1;
    public string Path = "";
    public ComponentPlan[] Components = Array.Empty<ComponentPlan>();
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, bool enabled) { Type = type; Enabled = enabled; }

    public Type Type { get; }
    public bool Enabled { get; }
    public FieldPlan[] Fields = Array.Empty<FieldPlan>();
}

internal readonly record struct FieldPlan(FieldInfo Field, ValueNode Value);
