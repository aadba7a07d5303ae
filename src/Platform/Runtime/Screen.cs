namespace Platform.Runtime;

/// <summary>Size of the drawing surface in pixels; the desktop host updates it when the window is resized.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
