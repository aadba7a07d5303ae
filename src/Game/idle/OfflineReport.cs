namespace Game.Idle;

/// <summary>What a catch-up played out: the time, the gains of the record over it, and the level in play and the best level at its end.</summary>
public sealed record OfflineReport(
    double MissedSeconds,
    double SimulatedSeconds,
    bool Skipped,
    int LevelsWon,
    int LevelsLost,
    float Money,
    float PlayerExp,
    float TowerExp,
    int StarSouls,
    int LevelInPlay,
    int BestLevel);
