using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// A model with blend shapes: each shape has a weight from 0 to 100 that bends the model's renderers towards
/// the shape's target, which the backend then draws. A target here scales each renderer's authored size (about
/// the renderer's centre) and tints it, so a weight shows as the model shrinking, flattening or darkening.
/// The renderers are those on this object and below it, taken at the first weight set.
/// </summary>
public sealed class SkinnedMesh : Component
{
    public const float MaxWeight = 100f;

    /// <summary>One blend shape: the model's look at weight 100.</summary>
    public sealed class BlendShape
    {
        public string name = "";
        /// <summary>Each renderer's size is multiplied by this at full weight.</summary>
        public Vector3 scale = Vector3.One;
        /// <summary>Each renderer's tint at full weight.</summary>
        public Color tint = Color.White;
    }

    public List<BlendShape> shapes = new();

    float[] _weights = Array.Empty<float>();
    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    Vector3[] _sizes = Array.Empty<Vector3>();
    Color[] _tints = Array.Empty<Color>();
    bool _bound;

    public int BlendShapeCount => shapes.Count;

    public float GetBlendShapeWeight(int index) =>
        (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets one shape's weight, clamped to 0..100; an index with no shape is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)shapes.Count) return;
        if (_weights.Length != shapes.Count) Array.Resize(ref _weights, shapes.Count);
        _weights[index] = float.IsFinite(weight) ? Math.Clamp(weight, 0f, MaxWeight) : 0f;
        Apply();
    }

    void Bind()
    {
        _bound = true;
        var found = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _renderers = found.ToArray();
        _sizes = new Vector3[_renderers.Length];
        _tints = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            _sizes[i] = _renderers[i].size;
            _tints[i] = _renderers[i].tint;
        }
    }

    void Apply()
    {
        if (!_bound) Bind();
        var scale = Vector3.One;
        var tintR = 1f; var tintG = 1f; var tintB = 1f;
        for (int s = 0; s < shapes.Count && s < _weights.Length; s++)
        {
            float t = _weights[s] / MaxWeight;
            if (t <= 0f) continue;
            var shape = shapes[s];
            scale *= Vector3.Lerp(Vector3.One, shape.scale, t);
            tintR *= 1f + (shape.tint.R - 1f) * t;
            tintG *= 1f + (shape.tint.G - 1f) * t;
            tintB *= 1f + (shape.tint.B - 1f) * t;
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r == null || r.IsDestroyed) continue;
            r.size = _sizes[i] * scale;
            var baseTint = _tints[i];
            r.tint = new Color(baseTint.R * tintR, baseTint.G * tintG, baseTint.B * tintB, baseTint.A);
        }
    }
}
