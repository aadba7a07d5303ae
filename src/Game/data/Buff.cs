using Platform.Diagnostics;

namespace Game.Data;

/// <summary>A buff vector: one detail per buff kind, with the static table of buff names.</summary>
public sealed class Buff
{
    /// <summary>Number of buff kinds: the number of buff names; 0 until the names are set.</summary>
    public static int amount { get => Tables.buffAmount; set => Tables.buffAmount = value; }

    /// <summary>The buff names; position = buff id.</summary>
    public static string[] name { get => Tables.buffNames; set => Tables.buffNames = value; }

    /// <summary>The running total of all buffs; made by the resource manager's initialisation.</summary>
    public static Buff? totalBuff { get => Tables.totalBuff; set => Tables.totalBuff = value; }

    private static DefinitionTables Tables => Core.GameRegistry.Current.Definitions;

    /// <summary><see cref="amount"/> entries; entry i has id i.</summary>
    public BuffDetail[] buffDetails;

    /// <summary>A vector sized by the current <see cref="amount"/>, every value 0.</summary>
    public Buff()
    {
        int amount = Buff.amount;
        buffDetails = new BuffDetail[amount];
        for (int i = 0; i < amount; i++) buffDetails[i] = new BuffDetail(i, 0f);
    }

    /// <summary>Stores the names and sets <see cref="amount"/> to their number.</summary>
    public static void SetName(string[] names)
    {
        name = names;
        amount = names.Length;
    }

    /// <summary>The name of buff <paramref name="id"/>; null when no names are set or the id is outside the table.</summary>
    public static string? GetName(int id)
    {
        DefinitionTables tables = Tables;
        return id >= 0 && id < tables.buffAmount && id < tables.buffNames.Length ? tables.buffNames[id] : null;
    }

    /// <summary>True for an id inside the name table; otherwise logs "Buff Out of Range!" and gives false.</summary>
    public static bool CheckId(int id)
    {
        if (id >= 0 && id < amount) return true;
        Log.Warn("Buff Out of Range!");
        return false;
    }

    public void SetZero()
    {
        foreach (BuffDetail detail in buffDetails) detail.value = 0f;
    }

    /// <summary>One buff kind and its strength as a fraction (0.05 reads +5.0%).</summary>
    public sealed class BuffDetail
    {
        public int id;
        public float value;

        public BuffDetail()
        {
        }

        public BuffDetail(int id, float value)
        {
            this.id = id;
            this.value = value;
        }

        public string? GetName() => Buff.GetName(id);
    }
}
