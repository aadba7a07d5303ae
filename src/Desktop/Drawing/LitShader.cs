namespace Desktop.Drawing;

/// <summary>
/// GLSL 330 sources of the scene's material: Lambert diffuse from one directional light plus a
/// sky/ground ambient, tinted by each vertex's colour (the shape's, written by <see cref="SceneBatch"/>
/// with the vertices already in world space). Lighting is done per vertex: the fragment stage then
/// only writes a colour, which keeps software rasterisers cheap.
/// </summary>
internal static class LitShader
{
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
