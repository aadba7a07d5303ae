/*
 * Checks how antique buffs are scaled by the amount owned, summed into the shared Buff.totalBuff
 * and applied to drops. Each test builds an EconomyWorld, adds antiques, calls Initialize and then
 * steps the engine, because the figures are worked out during a step and stay zero until then. A
 * buff id is an index into the three buff names, so only 0 to 2 have a place in the total.
 */
using Game.Data;
using Game.Economy;
using Xunit;

namespace Tests.Game.Economy;

/// <summary>
/// Buff.totalBuff is static, so tests that build a world must not run beside one another; xUnit
/// runs the classes of one collection in sequence.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class BuffTests
{
    [Fact]
    public void Each_step_scales_the_antiques_by_amount_and_sums_the_total_by_buff_id()
    {
        using var world = new EconomyWorld(antiques: 0);
        int[] amounts = [0, 1, 2, 10];
        foreach (int _ in amounts) world.AddAntique(new Buff.BuffDetail(2, 0.05f), new Buff.BuffDetail(0, 0.1f));
        for (int i = 0; i < amounts.Length; i++) world.Player.antiqueData.antiqueDataDetails[i].amount = amounts[i];
        var rm = world.Initialize();
        Assert.All(world.Antiques, a => Assert.Null(a.actualBuffDetails));
        Assert.All(rm.totalBuff!.buffDetails, d => Assert.Equal(0f, d.value));

        world.Engine.Step();

        // The factors equal the amount to the power 0.8: 2 gives 1.7411 and 10 gives 6.3096, while
        // 0 and 1 stay as they are. Ten copies of a 0.05 buff are thus worth about 0.315, not 0.5.
        float[] factors = [0f, 1f, 1.7411011f, 6.3095737f];
        for (int i = 0; i < amounts.Length; i++)
        {
            var actual = world.Antiques[i].actualBuffDetails!;
            Assert.Equal([2, 0], actual.Select(d => d.id));
            Assert.Equal(0.05f * factors[i], actual[0].value, 1e-6f);
            Assert.Equal(0.1f * factors[i], actual[1].value, 1e-6f);
        }
        // The sum is about 9.0507, so id 0 totals 0.905 and id 2 totals 0.4525. Id 1 has no buff
        // and stays 0.
        float sum = factors.Sum();
        Assert.Same(rm.totalBuff, Buff.totalBuff);
        Assert.Equal(0.1f * sum, Buff.totalBuff!.buffDetails[0].value, 1e-5f);
        Assert.Equal(0f, Buff.totalBuff!.buffDetails[1].value);
        Assert.Equal(0.05f * sum, Buff.totalBuff!.buffDetails[2].value, 1e-5f);
    }

    [Fact]
    public void A_changed_amount_is_picked_up_in_place_at_the_next_step()
    {
        using var world = new EconomyWorld(antiques: 0);
        var antique = world.AddAntique(new Buff.BuffDetail(1, 0.2f));
        // The antique now points to a detail object that is not in the player's list. The amount
        // must still read 3 through this field below.
        antique.antiqueDataDetail = new PlayerData.AntiqueData.AntiqueDataDetail();
        var rm = world.Initialize();
        world.Engine.Step();
        var list = antique.actualBuffDetails;

        // Adds three of antique 0. The total must not move until the next step recalculates it.
        rm.GetResource("Antique", [0, 3], null);
        Assert.Equal(0f, Buff.totalBuff!.buffDetails[1].value);
        world.Engine.Step();

        // The same list is updated rather than replaced, which the allocation test below also
        // depends on.
        Assert.Same(list, antique.actualBuffDetails);
        Assert.Equal(3, antique.antiqueDataDetail.amount);
        Assert.Equal(0.2f * 2.4082248f, Buff.totalBuff!.buffDetails[1].value, 1e-6f);
    }

    [Fact]
    public void A_buff_id_outside_the_names_keeps_its_actual_entry_but_stays_out_of_the_total()
    {
        using var world = new EconomyWorld(antiques: 0);
        var antique = world.AddAntique(new Buff.BuffDetail(3, 0.5f), new Buff.BuffDetail(-1, 0.5f), new Buff.BuffDetail(1, 0.25f));
        world.Player.antiqueData.antiqueDataDetails[0].amount = 1;
        world.Initialize();

        // Two steps show that the total is rebuilt each time: id 1 stays at 0.25 instead of
        // growing to 0.5. They also give four log lines, two bad ids in each step.
        world.Engine.Step();
        world.Engine.Step();

        Assert.Equal([3, -1, 1], antique.actualBuffDetails!.Select(d => d.id));
        Assert.Equal([0f, 0.25f, 0f], Buff.totalBuff!.buffDetails.Select(d => d.value));
        Assert.Equal(4, world.Lines.Count(l => l == "Buff Out of Range!"));
    }

    [Fact]
    public void With_no_antiques_the_total_stays_zero()
    {
        using var world = new EconomyWorld(antiques: 0);
        world.Initialize();

        world.Engine.Step();

        Assert.Equal(EconomyWorld.BuffNames.Length, Buff.totalBuff!.buffDetails.Length);
        Assert.All(Buff.totalBuff!.buffDetails, d => Assert.Equal(0f, d.value));
    }

    /// <summary>
    /// With one antique owned the factor is 1, so 10 becomes 10 * 1.3 = 13 and 4 becomes 4 * 1.5 =
    /// 6. A kind without a buff, or outside the names, returns the base amount.
    /// </summary>
    [Theory]
    [InlineData(BuffKind.MoneyDrop, 10f, 13f)]
    [InlineData(BuffKind.PlayerExpDrop, 10f, 10f)]
    [InlineData(BuffKind.TowerExpDrop, 4f, 6f)]
    [InlineData(3, 10f, 10f)]
    [InlineData(-1, 10f, 10f)]
    public void ApplyBuff_raises_a_drop_by_the_total_of_its_kind(int kind, float baseAmount, float raised)
    {
        using var world = new EconomyWorld(antiques: 0);
        world.AddAntique(new Buff.BuffDetail(BuffKind.MoneyDrop, 0.3f), new Buff.BuffDetail(BuffKind.TowerExpDrop, 0.5f));
        world.Player.antiqueData.antiqueDataDetails[0].amount = 1;
        // Before Initialize there is nothing to add, so the amount comes back unchanged.
        Assert.Equal(baseAmount, ResourceManager.ApplyBuff(baseAmount, kind));
        world.Initialize();

        world.Engine.Step();

        Assert.Equal(raised, ResourceManager.ApplyBuff(baseAmount, kind), 1e-5f);
    }

    [Fact]
    public void The_fixed_step_allocates_nothing_after_its_first_pass()
    {
        using var world = new EconomyWorld(antiques: 0);
        // The ids stay within 0 to 2, so no out-of-range line is logged, which could itself
        // allocate.
        for (int i = 0; i < 10; i++) world.AddAntique(new Buff.BuffDetail(i % 3, 0.01f), new Buff.BuffDetail((i + 1) % 3, 0.02f));
        for (int i = 0; i < 10; i++) world.Player.antiqueData.antiqueDataDetails[i].amount = i;
        world.AddQuest("Money");
        world.AddRestriction("PlayerLevel", 1f, "Tower", 0);
        world.AddRestriction("PlayerLevel", 9f, "Tower", 1);
        world.AddRestriction("Aristocrat", 2f, "AdvancedFunction", 1);
        var rm = world.Initialize();
        // These passes create the lists that later steps reuse and must stay outside the
        // measurement.
        rm.FixedStep();
        rm.FixedStep();

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) rm.FixedStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
