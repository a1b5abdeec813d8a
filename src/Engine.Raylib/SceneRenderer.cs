using System.Numerics;
using Raylib_cs;
using Color = Stackyard.Engine.Core.Color;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Draws the enabled mesh renderers of a runtime that the camera can see: the opaque ones merged into a few
/// draws, the soft contact shadows, then the see-through ones. Reads the scene, never changes it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly ShapeMeshes _meshes = new();
    readonly LitShader _shader = new();
    readonly MergedBatch _opaque = new(withUvs: false);
    readonly MergedBatch _clear = new(withUvs: false);
    readonly ShadowPass _shadows = new();

    /// <summary>The bytes held in the merged meshes of the lit and the see-through shapes.</summary>
    public long HeldBytes => _opaque.HeldBytes + _clear.HeldBytes;
    ViewVolume _view;
    SceneLighting _light;

    public int InstancesDrawn { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Sun direction (the way the light travels), engine space.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));
    public Vector3 LightColor = new(0.72f, 0.68f, 0.6f);
    public Vector3 SkyAmbient = new(0.48f, 0.52f, 0.6f);
    public Vector3 GroundAmbient = new(0.34f, 0.3f, 0.28f);

    /// <summary>Collects the frame's visible instances; call outside any draw mode.</summary>
    public void Collect(Runtime runtime, in ViewVolume view, Vector3 haze, float hazeFar)
    {
        _view = view;
        _light = new SceneLighting
        {
            LightDirection = Vector3.Normalize(Handedness.ToRaylib(LightDirection)),
            LightColor = LightColor,
            SkyAmbient = SkyAmbient,
            GroundAmbient = GroundAmbient,
            Eye = Handedness.ToRaylib(view.Position),
            HazeColor = haze,
            HazeNear = hazeFar * 0.45f,
            HazeFar = hazeFar,
        };
        _opaque.Clear();
        _clear.Clear();
        _opaque.CullBackFaces = true;
        _opaque.HandOverEachDraw = true;
        _shadows.Clear();
        foreach (var r in MeshRenderer.EnabledIn(runtime))
        {
            var color = r.FinalColor;
            if (color.A <= 0.003f) continue;
            var batches = color.A < 0.997f ? _clear : _opaque;
            var world = r.ShapeToWorld;
            if (!_view.Sees(world, out float radiusPixels)) continue;
            int lod = ShapeMeshes.LevelFor(radiusPixels);
            if (r.shape == MeshShape.Capsule) AddCapsule(batches, r, lod, color);
            else batches.AddLit(_meshes.Get(r.shape, lod), Handedness.Placement(world), color, _light);
            if (r.castShadows) _shadows.Add(world, color.A);
        }
    }

    /// <summary>A capsule is a cylinder with a half-sphere at each end; the caps stay round however tall it is.</summary>
    void AddCapsule(MergedBatch batch, MeshRenderer r, int lod, Color color)
    {
        var s = r.size;
        float radius = MathF.Min(s.X, s.Z) * 0.5f;
        float height = MathF.Max(s.Y, radius * 2f);
        float middle = height - radius * 2f;
        var place = Matrix4x4.CreateTranslation(r.center) * r.Transform.LocalToWorldMatrix;
        if (middle > 1e-3f)
            batch.AddLit(_meshes.Tube(lod), Handedness.Placement(Matrix4x4.CreateScale(s.X, middle, s.Z) * place), color, _light);
        var cap = Matrix4x4.CreateScale(s.X, radius * 2f, s.Z);
        float y = middle * 0.5f;
        var half = _meshes.Cap(lod);
        batch.AddLit(half, Handedness.Placement(cap * Matrix4x4.CreateTranslation(0, y, 0) * place), color, _light);
        // The lower cap is the upper one turned over (a turn, not a mirror, so the winding holds).
        batch.AddLit(half, Handedness.Placement(cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -y, 0) * place), color, _light);
    }

    /// <summary>Draws what <see cref="Collect"/> gathered; call inside the 3D mode.</summary>
    public void Draw()
    {
        InstancesDrawn = 0;
        DrawCalls = 0;
        // Opaque faces overwrite: blending would make software GL read back every pixel it fills.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawCalls += _opaque.Draw(_shader.Material);
        Rlgl.EnableColorBlend();
        _shadows.Draw();
        Rlgl.DisableDepthMask();
        DrawCalls += _clear.Draw(_shader.Material);
        Rlgl.EnableDepthMask();
        DrawCalls += _shadows.DrawCalls;
        InstancesDrawn = _opaque.Shapes + _clear.Shapes;
        Triangles = _opaque.Triangles + _clear.Triangles;
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _clear.Dispose();
        _shadows.Dispose();
        _shader.Dispose();
    }
}
