/*
 * Pins the exact texts shown for amounts and resource types. Plain and grouped amounts come from
 * the same static ConvertFloatToString; the style set on an engine decides which form results. The
 * label test runs in an initialized economy world, because it also checks what is logged.
 */
using Game.Economy;
using Xunit;

namespace Tests.Game.Economy;

public sealed class FormattingTests
{
    /// <summary>
    /// Type 0 gives no decimals, while 1, 7 and -3 give one. Halves round away from zero. From
    /// 10000 up the mantissa is cut, not rounded, so 99999.9 becomes 9.999E4; the raw value
    /// decides, so 9999.96 stays plain.
    /// </summary>
    [Theory]
    [InlineData(9999.96f, 1, "10000.0")]
    [InlineData(10000f, 1, "1.000E4")]
    [InlineData(10000f, 0, "1.000E4")]
    [InlineData(12345.6f, 1, "1.234E4")]
    [InlineData(99999.9f, 1, "9.999E4")]
    [InlineData(12345678f, 0, "1.234E7")]
    [InlineData(2500f, 0, "2500")]
    [InlineData(2500f, 1, "2500.0")]
    [InlineData(-12345f, 0, "-12345")]
    [InlineData(-12345f, 1, "-12345.0")]
    [InlineData(9999.9f, 0, "10000")]
    [InlineData(100000f, 1, "1.000E5")]
    [InlineData(123456792f, 1, "1.234E8")]
    [InlineData(1e20f, 0, "1.000E20")]
    [InlineData(2.5f, 0, "3")]
    [InlineData(-2.5f, 0, "-3")]
    [InlineData(0.25f, 1, "0.3")]
    [InlineData(0f, 0, "0")]
    [InlineData(-0.4f, 0, "0")]
    [InlineData(-0.04f, 1, "0.0")]
    [InlineData(2500f, 7, "2500.0")]
    [InlineData(0.25f, -3, "0.3")]
    public void Amount_texts(float value, int type, string text)
    {
        Assert.Equal(text, ResourceManager.ConvertFloatToString(value, type));
    }

    /// <summary>
    /// Decimals shrink as the number grows (1.35, 12.3, 123) although type is 1 throughout. Past
    /// the last unit the number itself grows: 3e20 is 30000 times 1e16.
    /// </summary>
    [Theory]
    [InlineData(10000f, "1.00万")]
    [InlineData(13450f, "1.35万")]
    [InlineData(123456f, "12.3万")]
    [InlineData(1234567f, "123万")]
    [InlineData(99999000f, "1.00亿")] // 9999.9万 rounds up to the next unit
    [InlineData(123456789f, "1.23亿")]
    [InlineData(1.5e12f, "1.50万亿")]
    [InlineData(3e20f, "30000亿亿")]
    public void Grouped_amount_texts(float value, string text)
    {
        using global::Platform.Runtime.Engine engine = TestEngine.Create();
        AmountStyle.Of(engine).SetGrouped(true);
        Assert.Equal(text, ResourceManager.ConvertFloatToString(value, 1));
    }
}

public sealed class ResourceTypeLabelTests
{
    /// <summary>
    /// Matching is case-sensitive, and an unknown type falls back to the money label with one
    /// logged line.
    /// </summary>
    [Theory]
    [InlineData("Money", "获取金币", false)]
    [InlineData("PlayerExp", "获取经验", false)]
    [InlineData("Aristocrat", "进行充值", false)]
    [InlineData("PlayerLevelUp", "提升等级", false)]
    [InlineData("LevelSucceed", "通过关卡", false)]
    [InlineData("KillEnemy", "击杀魔族", false)]
    [InlineData("TowerExp", "获取金币", true)]
    [InlineData("killenemy", "获取金币", true)]
    public void Resource_type_labels(string type, string label, bool unknown)
    {
        using var world = new EconomyWorld();
        var rm = world.Initialize();
        world.Lines.Clear();

        Assert.Equal(label, rm.ConvertResourceTypeToChinese(type));
        Assert.Equal(unknown ? ["Unexpected Resource Type!"] : new List<string>(), world.Lines);
    }
}
