namespace Game.Idle;

/// <summary>The "game" section of the settings file: game speed and the offline-progress cap.</summary>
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
}
