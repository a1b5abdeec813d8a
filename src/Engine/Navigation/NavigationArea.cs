using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// Marks ground that characters may walk on: an axis-aligned rectangle of <see cref="size"/> (x by z, scaled
/// by the object's scale; rotation is ignored) around the object's position plus <see cref="center"/>, at
/// that height. The walkable grid is the union of every enabled area minus the static obstacles. Enabling,
/// disabling or destroying an area rebakes the grid.
/// </summary>
public sealed class NavigationArea : Component
{
    public Vector3 center;
    public Vector3 size = new(20f, 0f, 20f);

    protected internal override void OnEnable() => SceneObject.Runtime.Navigation.AddArea(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Navigation.RemoveArea(this);

    /// <summary>The rectangle in world space: x and z span the ground, y is its height.</summary>
    public Bounds WorldRect
    {
        get
        {
            var scale = Transform.LossyScale;
            var c = Transform.Position + center;
            var s = new Vector3(MathF.Abs(size.X * scale.X), 0f, MathF.Abs(size.Z * scale.Z));
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Z)) s = Vector3.Zero;
            return new Bounds(c, s);
        }
    }
}
