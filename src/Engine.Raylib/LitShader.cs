using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The shader of every shape. Faces arrive placed in world space and already lit (see
/// <see cref="SceneLighting"/>), so it only fills in their colour: on software GL every pixel counts.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public readonly Shader Shader;
    public Material Material;

    public unsafe LitShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = RL.GetShaderLocationAttrib(Shader, "vertexColor");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void Dispose()
    {
        // The material only borrows the shader; unload the shader itself once.
        RL.UnloadShader(Shader);
    }
}
