using System.Globalization;
using System.Text;
using Game.Data;
using Game.Economy;

namespace Game.Ui;

/// <summary>
/// The text of a tower's tooltip: for an unlocked kind its name, level, power and attributes as the tower
/// panel writes them; for a locked kind its name and the level that unlocks it. The text is rebuilt only
/// when what it shows changed, so a steady hover allocates nothing.
/// </summary>
public sealed class TowerTooltipText
{
    /// <summary>The second line of a locked kind's tooltip follows the tray's "Lv." text with this word.</summary>
    public const string UnlockWord = " 解锁";

    private static readonly string[] AttributeCaptions =
        [.. Enumerable.Range(0, Tower.Attribute.amount).Select(k => Tower.Attribute.GetName(k) + ":")];

    /// <summary>From here on (the CJK radicals and everything after them) a character is as wide as the font size.</summary>
    private const int FirstWideCodePoint = 0x2E80;

    private readonly StringBuilder builder = new();
    private Tower.Instance? instance;
    private Tower.Basic? lockedBasic;
    private int level = int.MinValue;
    private float requirement = float.NaN;
    private int styleVersion;

    public string Text { get; private set; } = "";

    public int Lines { get; private set; }

    /// <summary>Width of the longest line in font sizes (an estimate: CJK glyphs are one em, others about half).</summary>
    public float WidthInEms { get; private set; }

    /// <summary>An unlocked kind at <paramref name="_level"/>, from the instance the game computed for it.</summary>
    public void ForTower(Tower.Instance _instance, int _level)
    {
        int style = AmountStyle.Current.Version;
        if (ReferenceEquals(instance, _instance) && level == _level && lockedBasic is null && styleVersion == style) return;
        styleVersion = style;
        instance = _instance;
        level = _level;
        lockedBasic = null;
        builder.Clear();
        builder.Append(_instance.basic.name).Append("  Lv.").Append(_level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        builder.Append("战力:").Append(ResourceManager.ConvertFloatToString(_instance.Power(), 1));
        for (int k = 0; k < Tower.Attribute.amount; k++)
            builder.Append('\n').Append(AttributeCaptions[k]).Append(ResourceManager.ConvertFloatToString(_instance.attribute.values[k], 1));
        Lines = 2 + Tower.Attribute.amount;
        Finish();
    }

    private void Finish()
    {
        Text = builder.ToString();
        WidthInEms = EstimateWidthInEms(Text);
    }

    /// <summary>The widest line of <paramref name="text"/> in font sizes, estimated from its characters.</summary>
    public static float EstimateWidthInEms(string text)
    {
        float widest = 0f, line = 0f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                line = 0f;
                continue;
            }
            line += c >= FirstWideCodePoint ? 1f : 0.6f;
            widest = MathF.Max(widest, line);
        }
        return widest;
    }

    /// <summary>A locked kind that unlocks at player level <paramref name="_requirement"/>.</summary>
    public void ForLocked(Tower.Basic _basic, float _requirement)
    {
        if (ReferenceEquals(lockedBasic, _basic) && requirement.Equals(_requirement)) return;
        lockedBasic = _basic;
        requirement = _requirement;
        instance = null;
        builder.Clear();
        builder.Append(_basic.name).Append('\n');
        builder.Append("Lv.").Append(_requirement.ToString("0", CultureInfo.InvariantCulture)).Append(UnlockWord);
        Lines = 2;
        Finish();
    }
}
