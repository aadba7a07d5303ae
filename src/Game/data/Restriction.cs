namespace Game.Data;

/// <summary>An unlock rule from the restriction file; the first four unlock towers 0 to 3 in order.</summary>
public sealed class Restriction
{
    /// <summary>All restrictions in file order.</summary>
    public static List<Restriction> restrictions { get => Core.GameRegistry.Current.Definitions.restrictions; set => Core.GameRegistry.Current.Definitions.restrictions = value; }

    /// <summary>What the restriction unlocks.</summary>
    public Function function = new();

    /// <summary>The condition.</summary>
    public Requirement requirement = new();

    /// <summary>Set once the unlock has been granted in this run; not saved.</summary>
    public bool isAccomplished;

    public sealed class Function
    {
        /// <summary>"Tower" unlocks a tower, "AdvancedFunction" a menu function.</summary>
        public string? type;

        /// <summary>The tower id or the menu function's index.</summary>
        public int id;
    }

    public sealed class Requirement
    {
        /// <summary>"PlayerLevel", "Aristocrat" or "VIP".</summary>
        public string? type;

        /// <summary>The threshold (for "PlayerLevel" the player level).</summary>
        public float value;
    }
}
