/*
 * Starts the game on one broken content file per case and checks the message it leaves. Breakages
 * gives the file, its replacement text and the fragments the message must contain; the theory
 * writes that text over a copy of the shipped content, then reads the error panel and the log
 * lines of the host. The expected messages name a line and column, so the layout of the texts is
 * part of the test data.
 */
using Game.Core;

namespace Tests.Game.Ui;

/// <summary>Content that the screens cannot show stops the scene at load with the file and the place on screen.</summary>
public class ScreenContentTests
{
    /// <summary>
    /// The two leading spaces put each rule at column 3, which the expected messages rely on.
    /// </summary>
    private static string Rule(string function, int id, int level) =>
        $"  {{\"function\": {{\"type\": \"{function}\", \"id\": {id}}}, \"requirement\": {{\"type\": \"PlayerLevel\", \"value\": {level}}}}}";

    private static string Restrictions(params int[] advancedIds) =>
        "[\n" + string.Join(",\n", Enumerable.Range(0, 4).Select(i => Rule("Tower", i, i + 1))
            .Concat(advancedIds.Select(id => Rule("AdvancedFunction", id, 3)))) + "\n]";

    /// <summary>
    /// The limits are tested just past their edge: 31 buffs against at most 30, and 100000 after an
    /// accepted 99999. A missing menu function has no line of its own, so that case expects only
    /// the file name.
    /// </summary>
    public static TheoryData<string, string, string[]> Breakages => new()
    {
        { "restrictions.json", Restrictions(1, 2, 3, 4), ["restrictions.json: line 9, column 3", "AdvancedFunction id 4 is not a menu slot"] },
        { "restrictions.json", Restrictions(1, -1, 2, 3), ["restrictions.json: line 7, column 3", "AdvancedFunction id -1"] },
        { "restrictions.json", Restrictions(1, 3), ["restrictions.json", "no restriction unlocks menu function 2"] },
        {
            "aristocrats.json",
            "[\n  {\"buffDetails\": [], \"upgradeExp\": 6},\n  {\"buffDetails\": ["
                + string.Join(", ", Enumerable.Repeat("{\"id\": 0, \"value\": 0.01}", 31)) + "], \"upgradeExp\": 30}\n]",
            ["aristocrats.json: line 3, column 3", "element 1 lists 31 buffDetails", "at most 30"]
        },
        {
            "quests.json",
            "[\n  {\"type\": \"Money\", \"questStages\": [{\"reward\": 99999, \"need\": 1}]},\n"
                + "  {\"type\": \"Money\", \"questStages\": [{\"reward\": 6, \"need\": 1}, {\"reward\": 100000, \"need\": 2}]}\n]",
            ["quests.json: line 3, column 3", "questStages[1].reward 100000 is too large"]
        },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Content_the_screens_cannot_show_is_reported_on_screen_with_file_and_place(string file, string text, string[] parts)
    {
        string content = GameHost.CopyOfShippedContent();
        File.WriteAllText(Path.Combine(content, file), text);
        using var game = new GameHost(contentFolder: content);
        // Runs for a fixed time, since waiting for initialization would never succeed with this
        // content.
        game.Host.RunFor(2f);

        DataManager data = game.Data;
        Assert.False(data.isInitialized);
        Assert.True(data.errorPanel!.ActiveInHierarchy);
        foreach (string part in parts) Assert.Contains(part, data.errorText!.Text);
        // The first fragment must also appear in the single log line, so each case puts the file
        // name there.
        Assert.Single(game.Lines, l => l.StartsWith("The game could not start") && l.Contains(parts[0]));
    }
}
