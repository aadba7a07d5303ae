namespace Game.Idle;

/// <summary>What a catch-up played out: the time, and the gains of the record over it.</summary>
public sealed record OfflineReport(
    double MissedSeconds,
    double SimulatedSeconds,
    bool Skipped,
    int LevelsWon,
    int LevelsLost,
    float Money,
    float PlayerExp,
    float TowerExp,
    int StarSouls);
