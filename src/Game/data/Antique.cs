using Platform.Rendering;

namespace Game.Data;

/// <summary>An antique from the antique file; its buffs grow with the amount the player owns.</summary>
public sealed class Antique
{
    /// <summary>All antiques by id.</summary>
    public static List<Antique> antiques { get => Core.GameRegistry.Current.Definitions.antiques; set => Core.GameRegistry.Current.Definitions.antiques = value; }

    public int id;

    /// <summary>The buffs before scaling by the amount owned.</summary>
    public List<Buff.BuffDetail> basicBuffDetails = [];

    /// <summary>The buffs scaled by the amount owned; null until first computed, never read from the file.</summary>
    public List<Buff.BuffDetail>? actualBuffDetails;

    /// <summary>The amount owned: this antique's record inside the player record (the same object).</summary>
    public PlayerData.AntiqueData.AntiqueDataDetail antiqueDataDetail = new();
    public Sprite? sprite;

    /// <summary>The antique's name on its card; optional in the file.</summary>
    public string? name;
}
