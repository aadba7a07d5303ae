using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The widgets' materials: shapes are drawn with one that takes no texel (their colour alone), text with
/// the renderer's own textured one. Under a software rasteriser a texture is sampled for every pixel of
/// a draw that could need one, even one that then ignores it, and that sampling is about a third of what
/// a panel's pixels cost; the colours come out the same. The pass changes material only where it turns
/// from shapes to text or back, where the texture changes and a new draw starts anyway.
/// </summary>
internal sealed class WidgetShader : IDisposable
{
    private const string ShapesFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private readonly Shader shapes = Raylib.LoadShaderFromMemory(null, ShapesFragment);
    private bool drawingShapes;

    /// <summary>Starts the widget pass with the textured material.</summary>
    public void Begin() => drawingShapes = false;

    /// <summary>The quads that follow are shapes: the material without a texel.</summary>
    public void Shapes()
    {
        if (drawingShapes) return;
        Raylib.BeginShaderMode(shapes); // draws the batch so far with the material it was made for
        drawingShapes = true;
    }

    /// <summary>The quads that follow are text: the renderer's textured material.</summary>
    public void Text()
    {
        if (!drawingShapes) return;
        Raylib.EndShaderMode();
        drawingShapes = false;
    }

    /// <summary>Ends the pass on the renderer's own material.</summary>
    public void End() => Text();

    /// <summary>A speck of a shape and of text from each kind of glyph page (see <see cref="FrameRenderer.WarmUp"/>).</summary>
    public unsafe void WarmUp()
    {
        Begin();
        Shapes();
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, 0.01f, 0.01f), new Color(0, 0, 0, 1));
        Text();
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

    public void Dispose() => Raylib.UnloadShader(shapes);
}
