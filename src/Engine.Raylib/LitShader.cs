using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The instanced shader of every mesh: one directional light with a soft hemisphere ambient and a little
/// distance haze. Each instance's colour rides in the unused bottom row of its placement matrix, so one
/// instanced draw covers every instance of a shape whatever its colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // Normals go through the inverse scale so stretched shapes keep their shading.
            vec3 inv = vec3(1.0 / max(dot(m[0].xyz, m[0].xyz), 1e-8),
                            1.0 / max(dot(m[1].xyz, m[1].xyz), 1e-8),
                            1.0 / max(dot(m[2].xyz, m[2].xyz), 1e-8));
            fragNormal = mat3(m) * (vertexNormal * inv);
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lit = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 c = fragColor.rgb * (ambient + lightColor * lit);
            float d = length(fragWorld - viewPos);
            float haze = clamp((d - hazeRange.x) / (hazeRange.y - hazeRange.x), 0.0, 1.0) * 0.6;
            finalColor = vec4(mix(c, hazeColor, haze), fragColor.a);
        }
        """;

    public readonly Shader Shader;
    public Material Material;
    readonly int _lightDir, _lightColor, _sky, _ground, _viewPos, _hazeColor, _hazeRange;

    public unsafe LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(Shader, "mvp");
        // raylib 5.5 binds the instance matrices to the attribute at the "model matrix" slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VertexNormal] = RL.GetShaderLocationAttrib(Shader, "vertexNormal");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _sky = RL.GetShaderLocation(Shader, "skyAmbient");
        _ground = RL.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _hazeColor = RL.GetShaderLocation(Shader, "hazeColor");
        _hazeRange = RL.GetShaderLocation(Shader, "hazeRange");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>Light and view for this frame, all in raylib space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPos, Vector3 haze, Vector2 hazeRange)
    {
        RL.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _sky, sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ground, ground, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _hazeColor, haze, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _hazeRange, hazeRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        // The material only borrows the shader; unload the shader itself once.
        RL.UnloadShader(Shader);
    }
}
