using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger collider reports contacts instead of blocking. A collider takes part
/// in the physics world while it is enabled on an active object: it registers in OnEnable and leaves in
/// OnDisable (which also runs before OnDestroy), and its contacts end with exit callbacks then.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;

    // World bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Index = -1;
    internal int Id;
    internal bool ForceMoved;   // new, or refreshed by a query since the last step
    internal bool Moved;
    internal int QueryStamp;
    internal ColliderCategory Category;
    internal bool CachedStatic;
    internal Matrix4x4 CachedMatrix;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal Vector3 PreviousCenter;   // bounds centre before the last change, for swept trigger tests
    internal GridSlot Slot;
    Vector3 _cachedP0;
    Vector4 _cachedP1;

    /// <summary>World-space axis-aligned bounds of the shape as it stands now.</summary>
    public Bounds WorldBounds => BuildShape(Transform.LocalToWorldMatrix).Bounds;

    /// <summary>The rigid body that moves this collider: on its own object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    public bool IsRegistered => World != null;

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Physics.Add(this);
        // A static obstacle made after the navigation bake would otherwise go unseen by the walkable grid.
        SceneObject.Runtime.Navigation.NotifyColliderChanged(this);
    }
    protected internal override void OnDisable() => World?.Remove(this);
    protected internal override void OnDestroy() => World?.Remove(this);

    /// <summary>The shape at the placement <paramref name="m"/> (the object's local-to-world matrix).</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 m);

    /// <summary>The authored shape values, packed so a change can be noticed without knowing the type.</summary>
    internal abstract void ShapeParameters(out Vector3 p0, out Vector4 p1);

    internal ColliderCategory CurrentCategory =>
        isTrigger ? ColliderCategory.Trigger : SceneObject.IsStaticInHierarchy ? ColliderCategory.StaticSolid : ColliderCategory.MovingSolid;

    /// <summary>Re-reads placement and shape values; true when the world shape changed.</summary>
    internal bool RefreshShape(bool force)
    {
        var m = Transform.LocalToWorldMatrix;
        ShapeParameters(out var p0, out var p1);
        if (!force && m.Equals(CachedMatrix) && p0 == _cachedP0 && p1 == _cachedP1) return false;
        PreviousCenter = force ? Vector3.Transform(center, m) : CachedBounds.Center;
        CachedMatrix = m;
        _cachedP0 = p0;
        _cachedP1 = p1;
        Shape = BuildShape(m);
        CachedBounds = Shape.Bounds;
        return true;
    }
}
