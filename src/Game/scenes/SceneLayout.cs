using System.Numerics;

namespace Game.Scenes;

/// <summary>Positions and sizes of the game scene, in one place. World units on the ground plane (y = 0), pixels for widgets.</summary>
internal static class SceneLayout
{
    public const float BoardWidth = 26f;
    public const float BoardDepth = 16f;

    public static readonly Vector3 CameraPosition = new(0f, 25f, 17f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0.2f);
    public const float CameraFieldOfView = 45f;

    /// <summary>The enemies' walk, spawn first: a winding road from the left edge to the gate on the right.</summary>
    public static readonly Vector3[] Waypoints =
    [
        new(-12.5f, 0, -5f), new(-8f, 0, -5f), new(-8f, 0, 1.5f), new(-3.5f, 0, 1.5f), new(-3.5f, 0, -4f),
        new(1f, 0, -4f), new(1f, 0, 2f), new(5.5f, 0, 2f), new(5.5f, 0, -4.5f), new(9.5f, 0, -4.5f),
        new(9.5f, 0, 0f), new(12.5f, 0, 0f),
    ];

    public const float PathWidth = 1.3f;

    /// <summary>Tower slots beside the road, where both neighbouring stretches are in reach.</summary>
    public static readonly Vector3[] TowerSlots =
    [
        new(-10.2f, 0, -3f), new(-10.2f, 0, 0f), new(-5.8f, 0, -1.5f), new(-5.8f, 0, -5.5f),
        new(-5.8f, 0, 3.4f), new(-1.3f, 0, -1.2f), new(-1.3f, 0, 3.4f), new(-1.3f, 0, -6f),
        new(3.2f, 0, -1f), new(3.2f, 0, -6f), new(3.2f, 0, 4f), new(7.5f, 0, -1.2f),
        new(7.5f, 0, 4f), new(7.5f, 0, -6.4f), new(11.3f, 0, -2.3f), new(11.3f, 0, 2f),
    ];

    /// <summary>Tray places of the source towers along the front edge, tower i on place i.</summary>
    public static readonly Vector3[] TrayPlaces = [new(-4.5f, 0, 6.3f), new(-1.5f, 0, 6.3f), new(1.5f, 0, 6.3f), new(4.5f, 0, 6.3f)];

    public const int ShopOffers = 3;

    // Battle units (world units).
    public static readonly Vector3 SourceTowerPickSize = new(1.6f, 2f, 1.6f);
    public const float EnemyRadius = 0.45f;

    /// <summary>
    /// Depth in front of the camera of a dragged source tower at the bottom edge of the screen. The tray
    /// stands about 27 units from this camera; at 22 the lifted tower looks a little nearer than the tray.
    /// </summary>
    public const float DragDepth = 22f;

    /// <summary>Bullets fly at ground level (where the enemies' colliders are); their models are drawn this high.</summary>
    public const float ShotHeight = 0.9f;
    public static readonly float[] BulletSizes = [0.24f, 0.22f, 0.26f, 0.34f];

    // Battle widgets (pixels).
    public static readonly Vector2 StatBarSize = new(44, 6);
    public static readonly Vector2 DamageNumberSize = new(120, 40);
    public const float DamageNumberFontSize = 22f;
    public static readonly Vector2 TowerCardSize = new(76, 50);

    // Widgets (pixels; anchors are fractions of the screen).
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public const float TopBarHeight = 56f;
    public const float SidePanelWidth = 210f;
    public const float MenuButtonSize = 64f;

    // Inspection panels (pixels): centred over the board, clear of the side panels and the menu bar.
    public const int PanelSortOrder = 5;
    /// <summary>The panels' width, and their height in the default 1280 × 720 window (they stretch with the window's height).</summary>
    public static readonly Vector2 PanelSize = new(600, 560);
    public const float PanelMarginTop = TopBarHeight + 14f;
    public const float PanelMarginBottom = MenuButtonSize + 26f;
    public const float PanelTitleHeight = 50f;
    public const float PanelPadding = 14f;
    public const float ScrollBarWidth = 12f;

    /// <summary>Width of a panel's list rows: the card less its padding and the scroll bar.</summary>
    public const float ListWidth = 600f - 2 * PanelPadding - ScrollBarWidth - 6f;
    public const float TowerCardHeight = 170f;
    public const float AntiqueCardHeight = 96f;
    public const int AntiqueBuffRows = 3;
    public const float QuestRowHeight = 104f;
    public const float RankBuffRowHeight = 34f;
}
