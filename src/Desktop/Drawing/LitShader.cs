using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// GLSL 330 sources of the scene's material: Lambert diffuse from one directional light plus a
/// sky/ground ambient, tinted by each vertex's colour (the shape's, written by <see cref="SceneBatch"/>
/// with the vertices already in world space). Lighting is done per vertex: the fragment stage then
/// only writes a colour, which keeps software rasterisers cheap.
/// </summary>
internal static class LitShader
{
    /// <summary>The one light of the scene, from above and behind the camera's left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f));

    /// <summary>The material's shader with <paramref name="vertex"/> as its vertex stage and the light and ambient set.</summary>
    public static Shader Load(string vertex)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), new Vector3(0.50f, 0.52f, 0.56f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), new Vector3(0.36f, 0.34f, 0.32f), ShaderUniformDataType.Vec3);
        return shader;
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vec4(vertexColor.rgb * (ambient + vec3(0.62) * diffuse), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
