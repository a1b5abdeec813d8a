using System.Numerics;
using Raylib_cs;
using Color = Stackyard.Engine.Core.Color;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Draws the enabled mesh renderers of a runtime: one instanced draw per shape for the opaque ones, then one
/// per shape for the see-through ones, then the soft contact shadows. Reads the scene, never changes it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly ShapeMeshes _meshes = new();
    readonly LitShader _shader = new();
    readonly InstanceBatch[] _opaque = new InstanceBatch[ShapeMeshes.Count];
    readonly InstanceBatch[] _clear = new InstanceBatch[ShapeMeshes.Count];
    readonly ShadowPass _shadows = new();

    public SceneRenderer()
    {
        for (int i = 0; i < ShapeMeshes.Count; i++) { _opaque[i] = new InstanceBatch(); _clear[i] = new InstanceBatch(); }
    }

    public int InstancesDrawn { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Sun direction (the way the light travels), engine space.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));
    public Vector3 LightColor = new(0.78f, 0.74f, 0.66f);
    public Vector3 SkyAmbient = new(0.52f, 0.56f, 0.64f);
    public Vector3 GroundAmbient = new(0.36f, 0.32f, 0.30f);

    /// <summary>Collects the frame's instances; call outside any draw mode.</summary>
    public void Collect(Runtime runtime)
    {
        for (int i = 0; i < ShapeMeshes.Count; i++) { _opaque[i].Clear(); _clear[i].Clear(); }
        _shadows.Clear();
        var list = MeshRenderer.EnabledIn(runtime);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var color = r.FinalColor;
            if (color.A <= 0.003f) continue;
            var batches = color.A < 0.997f ? _clear : _opaque;
            var world = r.ShapeToWorld;
            if (r.shape == MeshShape.Capsule) AddCapsule(batches, r, world, color);
            else batches[(int)r.shape].Add(world, color);
            if (r.castShadows) _shadows.Add(world, color.A);
        }
    }

    /// <summary>A capsule is a cylinder with a half-sphere at each end; the caps stay round however tall it is.</summary>
    static void AddCapsule(InstanceBatch[] batches, MeshRenderer r, in Matrix4x4 world, Color color)
    {
        var s = r.size;
        float radius = MathF.Min(s.X, s.Z) * 0.5f;
        float height = MathF.Max(s.Y, radius * 2f);
        float middle = height - radius * 2f;
        var place = Matrix4x4.CreateTranslation(r.center) * r.Transform.LocalToWorldMatrix;
        if (middle > 1e-3f)
            batches[(int)MeshShape.Cylinder].Add(Matrix4x4.CreateScale(s.X, middle, s.Z) * place, color);
        var cap = Matrix4x4.CreateScale(s.X, radius * 2f, s.Z);
        float y = middle * 0.5f;
        batches[(int)MeshShape.Sphere].Add(cap * Matrix4x4.CreateTranslation(0, y, 0) * place, color);
        batches[(int)MeshShape.Sphere].Add(cap * Matrix4x4.CreateTranslation(0, -y, 0) * place, color);
    }

    /// <summary>Draws what <see cref="Collect"/> gathered; call inside the 3D mode.</summary>
    public void Draw(Vector3 viewPosEngine, Vector3 haze, float farDistance)
    {
        InstancesDrawn = 0;
        DrawCalls = 0;
        _shader.SetScene(Handedness.ToRaylib(LightDirection), LightColor, SkyAmbient, GroundAmbient,
            Handedness.ToRaylib(viewPosEngine), haze, new Vector2(farDistance * 0.45f, farDistance));
        DrawBatches(_opaque);
        _shadows.Draw(_meshes[MeshShape.Plane]);
        Rlgl.DisableDepthMask();
        DrawBatches(_clear);
        Rlgl.EnableDepthMask();
        DrawCalls += _shadows.DrawCalls;
    }

    void DrawBatches(InstanceBatch[] batches)
    {
        for (int i = 0; i < ShapeMeshes.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || i == (int)MeshShape.Capsule) continue;
            RL.DrawMeshInstanced(_meshes[(MeshShape)i], _shader.Material, b.Items, b.Count);
            InstancesDrawn += b.Count;
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        _shadows.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
