using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// Draws one procedural shape at its object's placement, offset by <see cref="center"/> and sized by
/// <see cref="size"/>, in its material colour times its tint. Composed models are several child objects,
/// each with its own renderer. The backend reads the enabled renderers of a runtime from
/// <see cref="EnabledIn"/> instead of walking the hierarchy.
/// </summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    public MeshShape shape = MeshShape.Box;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Extent of the shape along the object's local axes, before the object's scale.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>The material colour; its alpha below 1 draws the shape see-through.</summary>
    public Color color = Color.White;
    /// <summary>Multiplied with the material colour: flashes, highlights and fades (tint alpha) of one instance.</summary>
    public Color tint = Color.White;
    /// <summary>Lays a soft contact shadow on the ground below the shape.</summary>
    public bool castShadows = true;

    /// <summary>The material colour, for colour and fade tweens.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>The colour the backend draws: material colour times tint.</summary>
    public Color FinalColor => color * tint;

    /// <summary>Fade of this instance (tint alpha), 0 invisible .. 1 as authored.</summary>
    public float Fade
    {
        get => tint.A;
        set => tint.A = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shape placement in world space: the object's matrix with the centre offset and size applied.</summary>
    public Matrix4x4 ShapeToWorld
    {
        get
        {
            // Scale, then offset, then the object's matrix, multiplied out by hand: the backend asks for
            // thousands of these a frame, and two full matrix products are mostly multiplying by zero.
            var m = Transform.LocalToWorldMatrix;
            var r = m;
            r.X = m.X * size.X;
            r.Y = m.Y * size.Y;
            r.Z = m.Z * size.Z;
            r.W = m.X * center.X + m.Y * center.Y + m.Z * center.Z + m.W;
            return r;
        }
    }

    /// <summary>Enabled renderers on active objects of <paramref name="runtime"/>, in the order they were enabled.</summary>
    public static Registry<MeshRenderer> EnabledIn(Runtime runtime) => Registry<MeshRenderer>.Of(runtime);
}
