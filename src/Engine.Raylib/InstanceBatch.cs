using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Raylib;

/// <summary>A growable list of raylib-space instance matrices of one shape, reused frame after frame.</summary>
internal sealed class InstanceBatch
{
    Matrix4x4[] _items = new Matrix4x4[64];

    public int Count { get; private set; }
    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    /// <summary>Adds an engine-space placement with its colour packed into the matrix's free bottom row.</summary>
    public void Add(in Matrix4x4 engineWorld, Color color)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var m = Handedness.ToRaylib(engineWorld);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        _items[Count++] = m;
    }
}
