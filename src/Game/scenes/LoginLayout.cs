using System.Numerics;

namespace Game.Scenes;

/// <summary>Positions and sizes of the login scene, in one place: world units for the backdrop, pixels for widgets.</summary>
internal static class LoginLayout
{
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, 13f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0f);
    public const float CameraFieldOfView = 40f;

    /// <summary>Where the four tower kinds stand on the backdrop's hill, tower i at place i.</summary>
    public static readonly Vector3[] TowerPlaces = [new(-6.2f, 0, -1.5f), new(-3.4f, 0, 0.6f), new(3.4f, 0, 0.6f), new(6.2f, 0, -1.5f)];

    public static readonly Vector3[] EnemyPlaces = [new(-1.2f, 0, 3.2f), new(0.4f, 0, 4.1f), new(1.8f, 0, 3.0f)];

    public const float TitleFontSize = 76f;
    public static readonly Vector2 TitlePosition = new(0, -46);
    public static readonly Vector2 SubtitlePosition = new(0, -146);

    public static readonly Vector2 NoticeSize = new(620, 300);
    public static readonly Vector2 NoticePosition = new(0, 8);

    public const float ButtonRowY = 78f;
    public static readonly Vector2 SignInSize = new(220, 64);
    public static readonly Vector2 SmallButtonSize = new(150, 48);
    public const float ButtonGap = 24f;
    public const float StatusY = 150f;

    /// <summary>The status line's width: inside the smallest window (1024) with a margin.</summary>
    public const float StatusWidth = 880f;

    public static readonly Vector2 ConfirmSize = new(480, 220);
}
