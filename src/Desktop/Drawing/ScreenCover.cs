using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Desktop.Drawing;

/// <summary>
/// Finds the widget that hides the whole screen, if one does: the last in drawing order of the square
/// panels of an opaque colour (no sprite, no slider) under no button and no scroll view whose
/// rectangle holds the screen, such as the loading and catch-up covers. Nothing drawn before it can
/// show, so the frame skips the scene and the widgets before it.
/// </summary>
internal static class ScreenCover
{
    /// <summary>The cover, or null; <paramref name="scratch"/> is a list to collect the canvases in.</summary>
    public static GameObject? Find(Engine engine, List<Canvas> scratch)
    {
        float width = engine.Screen.Width, height = engine.Screen.Height;
        UiRaycaster.Canvases(engine, scratch); // the order they are drawn in
        GameObject? found = null;
        foreach (Canvas canvas in scratch) found = Covering(canvas.Owner, canvas.Owner, width, height) ?? found;
        scratch.Clear();
        return found;
    }

    private static GameObject? Covering(GameObject obj, GameObject canvasRoot, float width, float height)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<Button>() is not null || obj.GetComponent<ScrollView>() is not null) return null;
        if (obj != canvasRoot && obj.GetComponent<Canvas>() is not null) return null; // drawn in its own turn
        GameObject? found = null;
        if (obj.GetComponent<RectTransform>() is RectTransform rt && obj.GetComponent<Image>() is { Sprite: null, Roundness: <= 0f } image
            && image.Color.A == 255 && obj.GetComponent<Slider>() is null)
        {
            // Bottom-left pixels, as the widgets are laid out.
            ScreenRect r = rt.DisplayRect;
            if (r.X <= 0 && r.Y <= 0 && r.X + r.Width >= width && r.Y + r.Height >= height) found = obj;
        }
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) found = Covering(children[i], canvasRoot, width, height) ?? found;
        return found;
    }
}
