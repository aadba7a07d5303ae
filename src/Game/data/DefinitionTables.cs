namespace Game.Data;

/// <summary>The definitions of one game as loaded: buff names, restrictions, antiques, ranks and quests, and the running total buff.</summary>
internal sealed class DefinitionTables
{
    public int buffAmount;
    public string[] buffNames = [];
    public Buff? totalBuff;
    public List<Restriction> restrictions = [];
    public List<Antique> antiques = [];
    public List<Aristocrat> aristocrats = [];
    public List<Quest> quests = [];
}
