using System.Numerics;
using Game.Battle;
using Game.Idle;
using Platform.Settings;
using Xunit;

namespace Tests.Game.Battle;

/// <summary>The first-time hint of a fresh save: shown until the first drop, then never again; its flag lives in the settings.</summary>
public class PlacementHintTests
{
    private static PlacementHint Hint(BattleWorld world) => world.Game.Host.FindAll<PlacementHint>().Single();

    [Fact]
    public void A_fresh_save_points_from_the_first_tray_tower_to_the_best_slot_until_the_first_drop_and_never_again()
    {
        string folder = TestEngine.TempFolder();
        using (var world = new BattleWorld(dataFolder: folder).Started())
        {
            world.Step(2);
            PlacementHint hint = Hint(world);
            Assert.True(hint.Showing);
            Assert.Equal(PlacementAdvice.BestSlot(world.Manager, 0), hint.Slot);
            Assert.True(hint.arrow!.ActiveSelf);
            Assert.All(hint.dots, d => Assert.True(d.ActiveSelf));
            Assert.Equal(PlacementHint.Text, hint.TextLabel!.Text);
            Assert.True(hint.label!.ActiveSelf);

            world.DragTo(0, hint.Slot);
            Assert.Equal(0, world.Manager.towerSlotContainIds[PlacementAdvice.BestSlot(world.Manager, 0)]);
            Assert.False(hint.Showing);
            Assert.False(hint.arrow.ActiveSelf || hint.label.ActiveSelf || hint.dots.Any(d => d.ActiveSelf));
            Assert.True(IdleSettings.Load(SettingsFile.Load(folder, _ => { })).Game.PlacementHintSeen);
            Assert.DoesNotContain("placementHint", File.ReadAllText(world.Game.SavePath), StringComparison.OrdinalIgnoreCase);
        }

        File.Delete(Path.Combine(folder, "PlayerData.json")); // even a new record: the player has seen it
        using var again = new BattleWorld(dataFolder: folder).Started();
        again.Step(2);
        Assert.False(Hint(again).Showing);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    public void On_screen_the_arrow_points_at_its_slot_and_at_no_other(int width, int height)
    {
        // Seen through the game's camera the slot under the arrow's tip is the hinted one, all the way
        // through its bob: held high, the tip stood over the road between two slots.
        using var game = new GameHost();
        game.RunUntilInitialized();
        game.Engine.Screen.Resize(width, height);
        IdleHost.Of(game.Engine).Controls!.UpdateLayout(); // the board framed for the window
        GameManager m = GameManager.instance!;
        PlacementHint hint = game.Host.FindAll<PlacementHint>().Single();
        game.Host.RunFor(2); // the first level under way
        Vector2 OnScreen(Vector3 world)
        {
            Vector3 s = m.mainCamera!.WorldToScreen(world);
            return new Vector2(s.X, s.Y);
        }

        for (int i = 0; i < 12; i++)
        {
            game.Host.RunFor(0.1f);
            Assert.True(hint.Showing);
            Vector2 tip = OnScreen(hint.arrow!.Position - new Vector3(0, PlacementHint.TipBelow, 0));
            float toHinted = Vector2.Distance(tip, OnScreen(m.towerSlotTransforms[hint.Slot].Position));
            for (int slot = 0; slot < m.towerSlotTransforms.Count; slot++)
            {
                if (slot == hint.Slot) continue;
                float toOther = Vector2.Distance(tip, OnScreen(m.towerSlotTransforms[slot].Position));
                Assert.True(toHinted < toOther / 3, $"at {width}x{height} the tip is {toHinted:0} px from the hinted slot {hint.Slot} and {toOther:0} px from slot {slot}");
            }
        }
    }

    [Fact]
    public void A_save_with_towers_placed_shows_no_hint()
    {
        using var world = new BattleWorld(p => p.towerData.towerSlotContainIds = [.. Enumerable.Repeat(-1, 15).Prepend(0)]).Started();
        world.Step(2);
        Assert.False(Hint(world).Showing);
    }

    [Fact]
    public void The_best_slot_for_a_tower_is_the_one_that_reaches_the_longest_stretch_of_road()
    {
        Vector3[] road = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)];
        Vector3[] slots = [new(5, 0, 2), new(8, 0, 2), new(-5, 0, 0), new(20, 0, 20)];
        Assert.Equal([1, 0, 2, 3], PlacementAdvice.SlotsByCoverage(road, slots, 3f));
        // Inside the bend both legs are in reach: 2 x (2 + sqrt 5); beside one leg only 2 x sqrt 5.
        Assert.Equal(4f + 2f * MathF.Sqrt(5f), PlacementAdvice.Coverage(road, slots[1], 3f).Covered, 1);
        Assert.Equal(2f * MathF.Sqrt(5f), PlacementAdvice.Coverage(road, slots[0], 3f).Covered, 1);
        Assert.Equal(0f, PlacementAdvice.Coverage(road, slots[3], 3f).Covered);
    }
}
