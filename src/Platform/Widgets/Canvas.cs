using Platform.Scene;

namespace Platform.Widgets;

/// <summary>
/// Marks the root of a screen-overlay widget tree; canvases draw over the 3D scene by <see cref="SortOrder"/>,
/// equal orders in tree order (see <see cref="UiRaycaster"/> for the full drawing order).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}
