/*
 * Plays a scene past its first saves, puts an infinite amount into the record and checks that
 * saving stops and later resumes.
 */
using Game.Data;

namespace Tests.Game.Core;

public class SavingTests
{
    [Fact]
    public void A_value_that_is_not_finite_stops_the_saves_with_one_line_and_the_last_good_file_stays()
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        game.Host.RunFor(6f);
        byte[] good = File.ReadAllBytes(game.SavePath);

        PlayerData record = game.Data.playerData!;
        float money = record.basicData.money;
        record.basicData.money = float.PositiveInfinity;
        game.Host.RunFor(12f);

        Assert.Equal(good, File.ReadAllBytes(game.SavePath));
        string line = Assert.Single(game.Lines, l => l.StartsWith("Could not write the save file", StringComparison.Ordinal));
        Assert.Contains("basicData.money", line);

        // One more than before, so the new file must differ from the good one; a tenth of a second
        // is enough because failed saves are retried at the next step.
        record.basicData.money = money + 1f;
        game.Host.RunFor(0.1f);
        Assert.Contains(game.Lines, l => l.StartsWith("Save file written again after ", StringComparison.Ordinal));
        Assert.NotEqual(good, File.ReadAllBytes(game.SavePath));
    }
}
