using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// The frame every inspection panel shares: a card between the top bar and the menu bar that
/// catches the pointer over the board, a title, a close button, and optionally a scrolling list
/// with a scroll bar whose content is the row parent.
/// </summary>
internal sealed class PanelFrame
{
    public GameObject Root = null!;
    public Button CloseButton = null!;
    public RectTransform Rows = null!;
    public ScrollView List = null!;

    /// <summary>Builds the card, its title and its close button (inactive until the panel manager opens it).</summary>
    public static PanelFrame Build(GameObject canvas, string name, string title)
    {
        Image card = Panel(canvas, name, Center, Vector2.Zero, PanelSize, Palette.PanelSolid, 0.03f);
        card.RaycastTarget = true;
        // As tall as the window allows between the top bar and the menu bar; the lists scroll in a short window.
        RectTransform rect = card.Rect;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(PanelSize.X, -(PanelMarginTop + PanelMarginBottom));
        rect.AnchoredPosition = new Vector2(0, (PanelMarginBottom - PanelMarginTop) / 2);
        var frame = new PanelFrame { Root = card.Owner };
        Panel(frame.Root, "TitleBar", Top, Vector2.Zero, new Vector2(PanelSize.X, PanelTitleHeight), Palette.PanelLight, 0.2f);
        Label(frame.Root, "Title", Top, new Vector2(0, -6), new Vector2(PanelSize.X - 200, PanelTitleHeight - 12), title, 26, Palette.Gold);
        frame.CloseButton = Button(frame.Root, "Close", TopRight, new Vector2(-10, -7), new Vector2(72, PanelTitleHeight - 14), "关闭",
            Palette.ButtonWarm, 18);
        return frame;
    }

    /// <summary>
    /// Adds the list panel <typeparamref name="T"/>, which fills <see cref="Rows"/> from <paramref name="row"/>,
    /// in one creation batch (its fields are set before its creation hook), with the close button wired to it.
    /// </summary>
    public T AddListPanel<T>(Template row) where T : GeneralShow, new()
    {
        using (Root.Engine.Lifecycle.Batch())
        {
            T panel = Root.AddComponent<T>();
            panel.UIRectTransforms = [Rows];
            panel.UITemplates = [row];
            CloseButton.AddClickHandler(panel.ClosePanel);
            return panel;
        }
    }

    /// <summary>A scrolling list filling the card below <paramref name="top"/> pixels; rows stack in <see cref="Rows"/>.</summary>
    public PanelFrame WithList(float top, float spacing)
    {
        GameObject viewport = Stretched(Root, "Viewport", PanelPadding, PanelPadding, PanelPadding + ScrollBarWidth + 6, top);
        List = viewport.AddComponent<ScrollView>();
        List.WheelStep = 60f;
        GameObject content = viewport.CreateChild("Rows");
        RectTransform rows = content.AddComponent<RectTransform>();
        rows.AnchorMin = new Vector2(0, 1);
        rows.AnchorMax = new Vector2(1, 1);
        rows.Pivot = new Vector2(0.5f, 1);
        rows.SizeDelta = new Vector2(0, 10);
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        layout.FitContentHeight = true;
        layout.ControlChildWidth = true;
        layout.Spacing = spacing;
        Rows = rows;

        GameObject track = Root.CreateChild("ScrollBar");
        RectTransform trackRect = track.AddComponent<RectTransform>();
        trackRect.AnchorMin = new Vector2(1, 0);
        trackRect.AnchorMax = new Vector2(1, 1);
        trackRect.Pivot = new Vector2(1, 0.5f);
        trackRect.SizeDelta = new Vector2(ScrollBarWidth, -(top + PanelPadding));
        trackRect.AnchoredPosition = new Vector2(-PanelPadding, (PanelPadding - top) / 2);
        Image trackImage = track.AddComponent<Image>();
        trackImage.Color = Palette.BarBackground;
        trackImage.Roundness = 1f;
        Button trackButton = track.AddComponent<Button>();
        Button handle = Rect(track, "Handle", Top, Vector2.Zero, new Vector2(ScrollBarWidth, 40)).AddComponent<Button>();
        handle.Color = Palette.ScrollHandle;
        ScrollBar bar = track.AddComponent<ScrollBar>();
        bar.view = List;
        bar.handle = handle;
        trackButton.AddClickHandler(bar.Page);
        return this;
    }
}
