using System.Numerics;
using Raylib_cs;
using Color = Stackyard.Engine.Core.Color;
using Stackyard.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Soft contact shadows: a blurred dark disc on the ground under every shadow-casting shape that stands on
/// or near it, fading as the shape rises. One instanced draw; far cheaper than a shadow map on software GL.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 uv;
        out float strength;
        void main()
        {
            mat4 m = instanceTransform;
            strength = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            uv = vertexTexCoord;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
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
    const float MaxLift = 1.2f;

    readonly Shader _shader;
    Material _material;
    readonly InstanceBatch _batch = new();

    public unsafe ShadowPass()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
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
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(c.X, GroundY + 0.015f, c.Z);
        _batch.Add(m, new Color(0, 0, 0, strength));
    }

    public void Draw(Mesh plane)
    {
        DrawCalls = 0;
        if (_batch.Count == 0) return;
        Rlgl.DisableDepthMask();
        RL.DrawMeshInstanced(plane, _material, _batch.Items, _batch.Count);
        Rlgl.EnableDepthMask();
        DrawCalls = 1;
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
