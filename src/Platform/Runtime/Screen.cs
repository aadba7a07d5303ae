namespace Platform.Runtime;

/// <summary>Size of the drawing surface in pixels; the desktop host updates it when the window is resized.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Changes with every resize, so that cached widget rectangles know to recompute.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Version++;
    }
}
