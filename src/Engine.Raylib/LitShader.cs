using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The shader of every shape: one directional light with a soft hemisphere ambient and a little distance
/// haze, shaded flat per face (a clean low-polygon look). Vertices arrive placed in world space with their
/// colour, from the merged batches.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        flat in vec4 fragColor;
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
            // Flat faces: the normal is the face's own slope, so shapes need no normals and share vertices.
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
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
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = RL.GetShaderLocationAttrib(Shader, "vertexColor");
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
