namespace Game.Battle;

/// <summary>
/// Where the best level's label stands in the HUD's stage group: right after the level in play, which
/// is drawn left-aligned and grows with its digits, so "关卡 7 · 最高 37" reads as one line at any level.
/// </summary>
public static class StageLabelLayout
{
    /// <summary>Left edge of the level in play within the stage group.</summary>
    public const float LevelLeft = 50;

    /// <summary>The level's font size, and the advance of one of its digits at that size (the bundled font's figures are about 0.56 em).</summary>
    public const float LevelFontSize = 28, DigitAdvance = 0.56f * LevelFontSize;

    private const float Gap = 6;

    /// <summary>Left edge of the best level's label after a level written with <paramref name="characters"/> characters.</summary>
    public static float BestLevelLeft(int characters) => LevelLeft + Math.Max(1, characters) * DigitAdvance + Gap;
}
