namespace Game.Idle;

/// <summary>The "game" section of the settings file: game speed, the offline-progress cap, how amounts are written, and the first-drop hint.</summary>
public sealed class GameSettings
{
    public const double DefaultOfflineCapHours = 8;
    public const double MaxOfflineCapHours = 72;

    /// <summary>The speeds offered: fixed steps per frame relative to real time.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>Game speed, one of <see cref="Speeds"/>.</summary>
    public int Speed { get; set; } = 1;

    /// <summary>At most this many hours of missed time are played out when the game starts; 0 turns offline progress off.</summary>
    public double OfflineCapHours { get; set; } = DefaultOfflineCapHours;

    /// <summary>Amounts from 10000 up in the exponent form (1.234E4).</summary>
    public const string ExponentAmounts = "exponent";

    /// <summary>Amounts from 10000 up grouped by 万 and 亿 (1.23万).</summary>
    public const string GroupedAmounts = "wanYi";

    public static readonly string[] AmountFormats = [ExponentAmounts, GroupedAmounts];

    /// <summary>One of <see cref="AmountFormats"/>.</summary>
    public string AmountFormat { get; set; } = ExponentAmounts;

    /// <summary>True once the player has dropped a tower after the first-drop hint showed; it never shows again.</summary>
    public bool PlacementHintSeen { get; set; }
}
