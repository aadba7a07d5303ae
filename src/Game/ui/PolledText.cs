using System.Globalization;
using Game.Data;
using Game.Economy;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// Writes one polled label. The HUD and the panels rewrite their labels in every fixed step; this
/// remembers what the label was last given, so an unchanged value neither formats nor allocates
/// and the label keeps its version (its drawn layout stays cached).
/// </summary>
public sealed class PolledText(Label label)
{
    private enum Form : byte
    {
        None,
        Text,
        Amount,
        Fraction,
        Count,
        Prefixed,
        Percent,
        Yuan,
        TenThousandYuan,
        Requirement,
    }

    private Form form;
    private float first, second;
    private int type;
    private long whole;
    private object? source;

    public Label Label { get; } = label;

    /// <summary>A fixed text (a name, a caption, a state word).</summary>
    public void SetText(string? text)
    {
        if (form == Form.Text && ReferenceEquals(source, text)) return;
        Remember(Form.Text, 0, 0, 0, text);
        Label.Text = text ?? "";
    }

    /// <summary>An amount through <see cref="ResourceManager.ConvertFloatToString"/>.</summary>
    public void SetAmount(float value, int _type)
    {
        if (Same(Form.Amount, value, 0, _type, null)) return;
        Remember(Form.Amount, value, 0, _type, null);
        Label.Text = ResourceManager.ConvertFloatToString(value, _type);
    }

    /// <summary>Two amounts joined by "/": progress and need.</summary>
    public void SetFraction(float value, float need, int _type)
    {
        if (Same(Form.Fraction, value, need, _type, null)) return;
        Remember(Form.Fraction, value, need, _type, null);
        Label.Text = ResourceManager.ConvertFloatToString(value, _type) + "/" + ResourceManager.ConvertFloatToString(need, _type);
    }

    /// <summary>A prefix followed by an integer: "Lv.7", "星魂数量:3".</summary>
    public void SetPrefixed(string prefix, int value)
    {
        if (Same(Form.Prefixed, 0, 0, 0, prefix, value)) return;
        Remember(Form.Prefixed, 0, 0, 0, prefix, value);
        Label.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Two integers joined by "/": stages claimed and stages in all.</summary>
    public void SetCount(int value, int total)
    {
        long pair = (long)value << 32 | (uint)total;
        if (Same(Form.Count, 0, 0, 0, null, pair)) return;
        Remember(Form.Count, 0, 0, 0, null, pair);
        Label.Text = value.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A buff value as "+" followed by value × 100 with one decimal place and "%": 0.125 reads +12.5%.</summary>
    public void SetPercent(float value)
    {
        if (Same(Form.Percent, value, 0, 0, null)) return;
        Remember(Form.Percent, value, 0, 0, null);
        Label.Text = "+" + (value * 100f).ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>An amount in yuan as a whole number: 648 reads 648元.</summary>
    public void SetYuan(float value)
    {
        if (Same(Form.Yuan, value, 0, 0, null)) return;
        Remember(Form.Yuan, value, 0, 0, null);
        Label.Text = value.ToString("0", CultureInfo.InvariantCulture) + "元";
    }

    /// <summary>An amount in units of ten thousand yuan with two decimal places: 15000 reads 1.50万元.</summary>
    public void SetTenThousandYuan(float value)
    {
        if (Same(Form.TenThousandYuan, value, 0, 0, null)) return;
        Remember(Form.TenThousandYuan, value, 0, 0, null);
        Label.Text = (value / 10000f).ToString("0.00", CultureInfo.InvariantCulture) + "万元";
    }

    /// <summary>The label of a requirement (<see cref="ResourceManager.ConvertRequirementToString"/>); none gives the empty text.</summary>
    public void SetRequirement(ResourceManager? manager, Restriction.Requirement? requirement)
    {
        float value = requirement?.value ?? 0f;
        if (Same(Form.Requirement, value, 0, 0, requirement)) return;
        Remember(Form.Requirement, value, 0, 0, requirement);
        Label.Text = requirement is null || manager is null ? "" : manager.ConvertRequirementToString(requirement);
    }

    private bool Same(Form f, float a, float b, int t, object? s, long n = 0) =>
        form == f && first.Equals(a) && second.Equals(b) && type == t && whole == n && ReferenceEquals(source, s)
        && (f is not (Form.Amount or Form.Fraction) || styleVersion == Style.Version);

    /// <summary>The amount style of the label's engine, looked up once.</summary>
    private AmountStyle Style => style ??= Label.Exists ? AmountStyle.Of(Label.Engine) : AmountStyle.Current;

    private AmountStyle? style;
    private int styleVersion;

    private void Remember(Form f, float a, float b, int t, object? s, long n = 0)
    {
        if (f is Form.Amount or Form.Fraction) styleVersion = Style.Version;
        form = f;
        first = a;
        second = b;
        type = t;
        source = s;
        whole = n;
    }
}
