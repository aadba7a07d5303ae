using System.Numerics;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Small constructors for the widgets the scene builders place.</summary>
internal static class UiFactory
{
    public static GameObject Canvas(GameObject parent, string name, int sortOrder)
    {
        GameObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>Makes <paramref name="row"/> a card of a panel's list: full list width, <paramref name="height"/> tall, on the card colour.</summary>
    public static void ListRow(GameObject row, float height, float roundness)
    {
        row.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(SceneLayout.ListWidth, height));
        Image background = row.AddComponent<Image>();
        background.Color = Palette.Card;
        background.Roundness = roundness;
    }

    /// <summary>An empty rectangle at <paramref name="anchor"/> (also its pivot).</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Set(anchor, position, size);
        return obj;
    }

    public static GameObject Stretched(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        GameObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return obj;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float roundness = 0.08f)
    {
        GameObject obj = Rect(parent, name, anchor, position, size);
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        image.Roundness = roundness;
        return image;
    }

    public static Label Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        GameObject obj = Rect(parent, name, anchor, position, size);
        return AddLabel(obj, text, fontSize, color, alignment);
    }

    public static Label AddLabel(GameObject obj, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        Label label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a centred caption label as its child.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Color color, float fontSize = 20f)
    {
        GameObject obj = Rect(parent, name, anchor, position, size);
        Button button = obj.AddComponent<Button>();
        button.Color = color;
        GameObject text = Stretched(obj, "Text");
        AddLabel(text, caption, fontSize, Palette.TextLight);
        return button;
    }

    /// <summary>The hidden "新" badge over the top-right corner of <paramref name="parent"/>, shown while what it marks is news.</summary>
    public static GameObject NewBadge(GameObject parent, float size)
    {
        Image badge = Panel(parent, Ui.NewBadges.BadgeName, Vector2.One, new Vector2(size / 3, size / 3), new Vector2(size, size), Palette.Kill, 1f);
        AddLabel(Stretched(badge.Owner, "Text"), "新", size * 0.62f, Palette.TextLight);
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>A slider with a centred label on top of it (the label is the slider's first label).</summary>
    public static Slider Slider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float fontSize = 14f)
    {
        GameObject obj = Rect(parent, name, anchor, position, size);
        Slider slider = obj.AddComponent<Slider>();
        slider.FillColor = fill;
        slider.BackgroundColor = Palette.BarBackground;
        GameObject text = Stretched(obj, "Text");
        AddLabel(text, "", fontSize, Palette.TextLight);
        return slider;
    }
}
