using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Soft contact shadows: a blurred dark disc on the ground under every shadow-casting shape that stands on
/// or near it, fading as the shape rises. One merged draw; far cheaper than a shadow map on software GL.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out float strength;
        void main()
        {
            strength = vertexColor.a;
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 uv;
        in float strength;
        out vec4 finalColor;
        void main()
        {
            float d = length(uv - vec2(0.5)) * 2.0;
            float a = (1.0 - smoothstep(0.35, 1.0, d)) * strength;
            finalColor = vec4(0.08, 0.09, 0.16, a);
        }
        """;

    /// <summary>Height of the ground the shadows lie on.</summary>
    public const float GroundY = 0f;
    const float MaxLift = 0.5f;

    readonly Shader _shader;
    Material _material;
    readonly MergedBatch _batch = new(withUvs: true);
    readonly ShapeGeometry _quad = MeshFactory.Plane();

    public unsafe ShadowPass()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01] = RL.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        _shader.Locs[(int)ShaderLocationIndex.VertexColor] = RL.GetShaderLocationAttrib(_shader, "vertexColor");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int DrawCalls { get; private set; }

    public void Clear() => _batch.Clear();

    /// <summary>Adds the shadow of a shape placed by <paramref name="world"/> (engine space, unit shape).</summary>
    public void Add(in Matrix4x4 world, float alpha)
    {
        var c = world.Translation;
        float halfHeight = 0.5f * new Vector3(world.M21, world.M22, world.M23).Length();
        float lift = c.Y - halfHeight - GroundY;
        if (lift > MaxLift || c.Y + halfHeight < GroundY) return;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float size = MathF.Max(sx, sz) * 1.5f + 0.2f;
        if (size > 8f) return;   // ground slabs and buildings' floors: no blob
        float strength = 0.42f * alpha * (1f - MathF.Max(0f, lift) / MaxLift);
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(c.X, GroundY + 0.015f, -c.Z);
        _batch.Add(_quad, m, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(strength * 255f)));
    }

    public void Draw()
    {
        DrawCalls = 0;
        if (_batch.Shapes == 0) return;
        Rlgl.DisableDepthMask();
        DrawCalls = _batch.Draw(_material);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _batch.Dispose();
        RL.UnloadShader(_shader);
    }
}
