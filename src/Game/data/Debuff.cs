namespace Game.Data;

/// <summary>The effects on one enemy, by debuff kind; kind 0 is the slow.</summary>
public sealed class Debuff
{
    public static readonly int amount = 1;

    /// <summary><see cref="amount"/> entries, each with no parameters and end time 0.</summary>
    public DebuffDetail[] debuffDetails;

    public Debuff()
    {
        debuffDetails = new DebuffDetail[amount];
        for (int i = 0; i < amount; i++) debuffDetails[i] = new DebuffDetail();
    }

    public sealed class DebuffDetail
    {
        /// <summary>The effect's parameters; for the slow, entry 0 is the fraction of speed taken away.</summary>
        public List<float> floatParameters = [];

        /// <summary>Game time in seconds at which the effect ends.</summary>
        public float endTime;

        /// <summary>Sets every parameter to 0, keeping their number.</summary>
        public void ClearParameters()
        {
            for (int i = 0; i < floatParameters.Count; i++) floatParameters[i] = 0f;
        }
    }
}
