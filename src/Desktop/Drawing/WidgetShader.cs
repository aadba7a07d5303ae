using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The widgets' material: the renderer's own textured one, except that a quad whose texture
/// coordinates lie left of the texture (where the widget pass points the renderer's shapes) takes
/// no texel. Shapes sample a white texel otherwise, and under a software rasteriser that sampling is
/// a third of what a panel's pixels cost; the colours come out the same.
/// </summary>
internal sealed class WidgetShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = fragTexCoord.x < -0.5 ? vec4(1.0) : texture(texture0, fragTexCoord);
            finalColor = texel * colDiffuse * fragColor;
        }
        """;

    // Where shapes read the white texture from during the pass: two texture widths to its left.
    private static readonly Rectangle Untextured = new(-2f, 0f, 1f, 1f);

    private readonly Shader shader = Raylib.LoadShaderFromMemory(null, Fragment);

    /// <summary>Starts the widget pass: the batch drawn so far goes out with the old material.</summary>
    public void Begin()
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShapesTexture(White(), Untextured);
    }

    public static void End()
    {
        Raylib.EndShaderMode();
        Raylib.SetShapesTexture(White(), new Rectangle(0f, 0f, 1f, 1f));
    }

    /// <summary>A speck of a shape and of text from each kind of glyph page (see <see cref="FrameRenderer.WarmUp"/>).</summary>
    public unsafe void WarmUp()
    {
        Begin();
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, 0.01f, 0.01f), new Color(0, 0, 0, 1));
        byte* texel = stackalloc byte[] { 255, 0 };
        foreach (TextureFilter filter in new[] { TextureFilter.Point, TextureFilter.Bilinear })
        {
            uint id = Rlgl.LoadTexture(texel, 1, 1, PixelFormat.UncompressedGrayAlpha, 1);
            var page = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Raylib.SetTextureFilter(page, filter);
            Raylib.DrawTextureRec(page, new Rectangle(0f, 0f, 0.01f, 0.01f), System.Numerics.Vector2.Zero, new Color(0, 0, 0, 1));
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(page);
        }
        End();
    }

    private static Texture2D White() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose() => Raylib.UnloadShader(shader);
}
