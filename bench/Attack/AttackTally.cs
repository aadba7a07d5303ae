using System.Globalization;

namespace Bench.Attack;

/// <summary>
/// What one kind of attack found: cases tried, the outcomes by name, and what matters most: progress
/// lost (the player's record is gone or set back further than the last save), silent failures (damage
/// or a failure that nothing reported: no log line, nothing kept aside, exit code 0) and other
/// failures (a crash, a wrong result).
/// </summary>
internal sealed class AttackTally(string name)
{
    private readonly SortedDictionary<string, int> outcomes = new(StringComparer.Ordinal);
    private readonly List<string> examples = [];

    public string Name { get; } = name;

    public int Cases { get; private set; }

    public int ProgressLost { get; private set; }

    public int Silent { get; private set; }

    public int Failures { get; private set; }

    public void Ok(string outcome) => Count(outcome);

    public void Lost(string outcome, string example)
    {
        ProgressLost++;
        Count("PROGRESS LOST: " + outcome);
        Example(example);
    }

    public void SilentFailure(string outcome, string example)
    {
        Silent++;
        Count("SILENT: " + outcome);
        Example(example);
    }

    public void Failed(string outcome, string example)
    {
        Failures++;
        Count("FAILED: " + outcome);
        Example(example);
    }

    private void Count(string outcome)
    {
        Cases++;
        outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
    }

    private void Example(string example)
    {
        if (examples.Count < 3) examples.Add(example.Length <= 200 ? example : example[..200] + "…");
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name,-40} {Cases,5} cases   progress lost {ProgressLost,4}   silent {Silent,4}   failed {Failures,4}"));
        foreach ((string outcome, int count) in outcomes) output.WriteLine($"    {count,5}  {outcome}");
        foreach (string example in examples) output.WriteLine($"           e.g. {example}");
    }
}
