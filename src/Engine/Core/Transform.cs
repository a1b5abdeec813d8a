/*
 * Keeps a tree of placements in which local values are the truth and world values are a cache.
 * Local setters store a value and mark this node and its subtree dirty; world getters call
 * Refresh, which pulls the parent up to date first and then rebuilds the matrix and rotation.
 * World setters convert their value into the parent's space and go through the local setters.
 * SetParent relinks the tree, and calls the owning SceneObject to move between scene root and
 * child and to refresh its inherited state.
 */
using System.Numerics;

namespace Stackyard.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, with the world
/// values derived lazily and cached until something above changes. Children keep their sibling order.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Covers both caches above. Starts true so that the first world read computes them; only
    /// Refresh clears it.
    /// </summary>
    bool _dirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A zero or broken quaternion would poison every world value below; it reads as no rotation.
            float len = value.LengthSquared();
            _localRotation = len > 1e-12f && float.IsFinite(len) ? Quaternion.Normalize(value) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // A root has no parent space, so its world position is its local one. A child's goes
            // through the parent's inverse matrix: under an unrotated, unscaled parent at x = 10,
            // world x = 12 is stored as local x = 2.
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the inverse of the parent's rotation is
            // multiplied on the left to solve for local. The LocalRotation setter then normalizes
            // the result.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return inv;
            // A zero scale (a popup shrunk to nothing) has no inverse; treating the flat axes as unscaled keeps
            // children that are placed meanwhile finite instead of turning them into NaN for good.
            var s = LossyScale;
            // Only the flat axes are replaced: a world scale of (2, 0, 1) is inverted as (2, 1,
            // 1).
            var safe = new Vector3(Flat(s.X) ? 1 : s.X, Flat(s.Y) ? 1 : s.Y, Flat(s.Z) ? 1 : s.Z);
            var m = Matrix4x4.CreateScale(safe) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            return Matrix4x4.Invert(m, out inv) ? inv : Matrix4x4.Identity;
        }
    }

    static bool Flat(float v) => MathF.Abs(v) < 1e-12f;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept. TransformPoint also applies scale and translation, and
    /// TransformVector applies scale but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The self-space delta is turned but not scaled: at scale 2 with no rotation, a delta of 3
        // along Z moves 3 world units, not 6.
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The product applies its right-hand factor first. Putting q on the right turns about the
        // object's own axes; putting it on the left, as below, turns about the world axes.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // The axis may have any length except zero. Normalizing a zero axis gives NaN, which the
        // LocalRotation setter turns into no rotation, so the current rotation would be lost.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target at this very position gives no direction, so the rotation is left as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            Log.Error($"Transform.SetParent: '{Name}' cannot go under destroyed '{parent.Name}'; it stays where it is.");
            return;
        }
        // The walk starts at the new parent itself, so it also refuses putting a transform under
        // itself. A cycle would make Root, Refresh and MarkDirty recurse without end.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p != this) continue;
            Log.Error($"Transform.SetParent: '{Name}' cannot go under its own descendant '{parent!.Name}'; it stays where it is.");
            return;
        }

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Must be read before the links change, because these getters go through _parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Kept past the relinking: an object that becomes a root is attached to the scene its old
        // parent belonged to.
        var oldParent = _parent;
        if (oldParent != null) oldParent._children.Remove(this);
        else SceneObject.DetachRoot();
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.AdoptScene(parent.SceneObject.OwnerScene);
        }
        else SceneObject.AttachRoot(oldParent?.SceneObject.OwnerScene);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                // The fields are written directly here and below, and the single MarkDirty
                // afterwards covers all three.
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = Vector3.Transform(pos, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // Divides per axis: world scale 2 under a parent scale of 4 becomes 0.5 locally.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, since the same local values give another
        // world placement under another parent.
        MarkDirty();
        // The cached activity and static flag are stale under the new parent; these settle them (and do nothing if unchanged).
        SceneObject.RefreshStaticInHierarchy();
        SceneObject.OnHierarchyActiveChanged();
    }

    public int GetSiblingIndex()
    {
        // A root's order is held by its scene; a root without a scene reports 0.
        if (_parent != null) return _parent._children.IndexOf(this);
        return SceneObject.OwnerScene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.OwnerScene?.SetRootIndex(SceneObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A, C.
        // The count is one shorter by then, so clamping to it allows the end of the list, which
        // SetAsLastSibling relies on.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Names need not be unique; the first match in sibling order wins, and the search does
            // not back up to try another branch with the same name.
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// The live list, not a copy: adding or removing here does not update the child's _parent.
    /// </summary>
    internal List<Transform> ChildList => _children;

    internal void DetachFromParentForDestroy()
    {
        // Cuts the link on both sides but, unlike SetParent with null, does not attach the object
        // as a scene root.
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
    }

    /// <summary>
    /// A parent axis scaled to nothing cannot be divided out, so the world value is kept as the
    /// local one.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A dirty transform's descendants are dirty too (a child refreshes its parent first), so marking stops early.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        // Descendants are reached only from a clean node, so repeated writes between two reads
        // walk the subtree once.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale applies first, then rotation, then translation. Another order
        // would let scale or rotation act on the local position.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, so a clean transform has clean
            // ancestors, which the early stop in MarkDirty depends on.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Built from rotations alone, so scale and skew in the matrix cannot distort it;
            // normalizing stops rounding errors from growing down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
