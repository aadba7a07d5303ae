/*
 * Plays tower placement through the pointer: pressing a tray tower, dragging it over the board and
 * releasing it on a slot. Slot positions are projected to screen points, the pointer is moved
 * there, and the outcome is read from the slot ids, the tower controls, the highlight and the log.
 * The drop is handled in the step after the release, so a test must step once before it checks the
 * result. The list of slot ids is shared between the manager and the player's record, which is how
 * a placement reaches the save. Further tests cover the nearest-slot rule and the repair of
 * unusable saved lists.
 */
using System.Numerics;
using Game.Battle;
using Platform.Scene;
using Xunit;

namespace Tests.Game.Battle;

public class PlacementTests
{
    private static Vector2 ScreenOf(BattleWorld world, Vector3 p) => world.ScreenOf(p);

    private static Vector2 TrayPoint(BattleWorld world, int kind) => world.TrayPoint(kind);

    /// <summary>
    /// The point is projected anew on each call, so it stays right after the window is resized.
    /// </summary>
    private static Vector2 SlotPoint(BattleWorld world, int slot) => ScreenOf(world, world.Manager.towerSlotTransforms[slot].Position);

    /// <summary>Presses a tray tower, drags it over a few steps and releases it at <paramref name="drop"/>; the drop happens in the next step.</summary>
    private static void Drag(BattleWorld world, int kind, Vector2 drop)
    {
        // The steps between press, move and release let the drag begin and follow the pointer
        // before it ends.
        world.Game.Host.Press(TrayPoint(world, kind));
        world.Step(3);
        world.Game.Engine.Pointer.MoveTo(drop);
        world.Step(3);
        world.Game.Host.Release(drop);
        world.Step();
    }

    private static OriginalTowerControl Source(BattleWorld world, int kind) =>
        world.Manager.originalTowerSlotTransforms[kind].GetComponentInChildren<OriginalTowerControl>()!;

    [Fact]
    public void A_dragged_tower_grows_floats_and_spins_and_lands_on_the_slot_under_the_pointer()
    {
        // Level 1 unlocks kind 1, which is needed below to replace the tower of kind 0.
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[1].level = 1).Started();
        OriginalTowerControl source = Source(world, 0);
        Vector3 rest = source.Owner.Position;

        world.Game.Host.Press(TrayPoint(world, 0));
        world.Game.Engine.Pointer.MoveTo(SlotPoint(world, 5));
        world.Step(10);
        Assert.Equal(new Vector3(1.5f), source.modelTransform!.LocalScale);
        Assert.NotEqual(rest, source.Owner.Position);
        Assert.NotEqual(Quaternion.Identity, source.modelTransform.LocalRotation);
        float depth = world.Manager.mainCamera!.WorldToScreen(source.Owner.Position).Z;
        // The dragged tower's distance from the camera grows with the pointer's height on screen:
        // a y of 360 adds 360 / 1200 = 0.3 to dragDepth.
        Assert.Equal(SlotPoint(world, 5).Y / 1200f + source.dragDepth, depth, 3);
        world.Game.Host.Release(SlotPoint(world, 5));
        world.Step();

        // A successful drop logs three entries in order: the slot found, the change, and the whole
        // list of sixteen ids with a 0 at index 5.
        Assert.Equal(["Nearest Tower:5", "Change5 become 0", "[-1,-1,-1,-1,-1,0,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1]"],
            world.Lines.SkipWhile(l => !l.StartsWith("Nearest Tower")).Take(3));
        Assert.Equal(0, world.Manager.towerControls[5].towerId);
        Assert.Equal(rest, source.Owner.Position);
        Assert.Equal(Vector3.One, source.modelTransform.LocalScale);
        Assert.Equal(Quaternion.Identity, source.modelTransform.LocalRotation);
        Assert.True(GameManager.needUpdate);

        GameObject_model_is(world, 5, expectedModels: 1);
        int before = world.Lines.Count;
        // Dropping the kind that already stands there still looks up the slot but changes nothing,
        // so no Change line follows.
        Drag(world, 0, SlotPoint(world, 5));
        Assert.Equal(["Nearest Tower:5"], world.Lines.Skip(before));

        // A different kind replaces the tower that stands in the slot; the slot does not have to
        // be empty.
        Drag(world, 1, SlotPoint(world, 5));
        Assert.Equal(1, world.Manager.towerControls[5].towerId);
        Assert.Equal(1, world.Manager.towerSlotContainIds[5]);
        // Manager and save must hold the same list object. With a copy, placements would change
        // the board but not the player's record.
        Assert.Same(world.Manager.towerSlotContainIds, world.Player.towerData.towerSlotContainIds);
        world.Step();
        GameObject_model_is(world, 5, expectedModels: 1);
    }

    /// <summary>
    /// A replaced model can still be among the children while it is being destroyed, so those are
    /// skipped both in the count and when looking for the current model.
    /// </summary>
    private static void GameObject_model_is(BattleWorld world, int slot, int expectedModels)
    {
        TowerControl tower = world.Manager.towerControls[slot];
        Assert.Equal(expectedModels, tower.Owner.Children.Count(c => !c.IsDestroying));
        Assert.Same(tower.modelTransform, tower.Owner.Children.Last(c => !c.IsDestroying));
    }

    [Fact]
    public void A_locked_kind_ignores_the_pointer_and_a_drop_far_from_every_slot_changes_nothing()
    {
        // The save is left as it is, so kind 3 is still locked. Its drag must not even reach the
        // slot search, which would log a Nearest Tower line.
        using var world = new BattleWorld().Started();
        OriginalTowerControl locked = Source(world, 3);
        Vector3 rest = locked.Owner.Position;
        Drag(world, 3, SlotPoint(world, 0));
        Assert.Equal(rest, locked.Owner.Position);
        Assert.Equal(Vector3.One, locked.modelTransform!.LocalScale);
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("Nearest Tower"));

        // This point lies more than 1000 pixels from the slots, so the search runs but yields -1
        // and the tower returns to its tray place.
        Drag(world, 0, new Vector2(-4000, 300));
        Assert.Contains("Nearest Tower:-1", world.Lines);
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("Change"));
        Assert.All(world.Manager.towerSlotContainIds, id => Assert.Equal(-1, id));
        Assert.Equal(world.Manager.originalTowerSlotTransforms[0].Position, Source(world, 0).Owner.Position);
    }

    [Fact]
    public void After_a_resize_the_drop_still_lands_on_the_slot_under_the_pointer()
    {
        using var world = new BattleWorld().Started();
        Drag(world, 0, SlotPoint(world, 2)); // positions taken at 1280 x 720
        // The first drag came before the resize, so slot positions remembered from it would now be
        // out of date and the second drop would miss slot 12.
        world.Game.Engine.Screen.Resize(1920, 700);
        Drag(world, 0, SlotPoint(world, 12));
        Assert.Equal(0, world.Manager.towerControls[12].towerId);
        Assert.Equal("Nearest Tower:12", world.Lines.Last(l => l.StartsWith("Nearest Tower")));
    }

    /// <summary>Where the pointer drags to in each case: over a slot, between two, halfway between two on one row, or far off the board.</summary>
    private static Vector2 DragPoint(BattleWorld world, string where) => where switch
    {
        "on slot 5" => SlotPoint(world, 5),
        "near slot 13" => SlotPoint(world, 13) + new Vector2(30, -20),
        "between 2 and 5" => Vector2.Lerp(SlotPoint(world, 2), SlotPoint(world, 5), 0.45f),
        "tie of 4 and 6" => Vector2.Lerp(SlotPoint(world, 4), SlotPoint(world, 6), 0.5f),
        "off the board" => new Vector2(-4000, 300),
        _ => throw new ArgumentException(where),
    };

    /// <summary>
    /// The tie accepts 4 or 6, because rounding in the projected points may favour either. What
    /// matters is that the highlight and the drop agree on the one chosen. At 0.45 of the way from
    /// 2 to 5 the pointer is nearer to 2.
    /// </summary>
    [Theory]
    [InlineData("on slot 5", new[] { 5 })]
    [InlineData("near slot 13", new[] { 13 })]
    [InlineData("between 2 and 5", new[] { 2 })]
    [InlineData("tie of 4 and 6", new[] { 4, 6 })]
    [InlineData("off the board", new[] { -1 })]
    public void The_slot_lit_during_a_drag_is_the_slot_the_drop_then_changes(string where, int[] expected)
    {
        using var world = new BattleWorld().Started();
        SlotHighlight highlight = world.Manager.SlotHighlight;
        Vector2 point = DragPoint(world, where);
        world.Game.Host.Press(TrayPoint(world, 0));
        world.Game.Engine.Pointer.MoveTo(point);
        world.Step(3);

        // The slot is noted during the drag, and the later checks compare the drop with this value
        // instead of working out the nearest slot again.
        int lit = highlight.Slot;
        // Checks both directions: the lit slot has the lit rim colour and the others do not. With
        // lit at -1, no rim may be lit.
        for (int i = 0; i < world.Manager.totalTowerSlot; i++)
            Assert.Equal(i == lit, RimColor(world, i) == SlotHighlight.Lit);
        GameObject marker = world.Manager.dropMarker!;
        Assert.Equal(lit >= 0, marker.ActiveSelf);
        if (lit >= 0) Assert.Equal(world.Manager.towerSlotTransforms[lit].Position, marker.Position);
        world.Game.Host.Release(point);
        Assert.Equal(-1, highlight.Slot); // the light goes out on release, before the drop's step
        Assert.False(marker.ActiveSelf);
        world.Step();

        Assert.Equal("Nearest Tower:" + lit, world.Lines.Last(l => l.StartsWith("Nearest Tower")));
        for (int i = 0; i < world.Manager.totalTowerSlot; i++)
        {
            Assert.Equal(i == lit ? 0 : -1, world.Manager.towerSlotContainIds[i]);
            Assert.NotEqual(SlotHighlight.Lit, RimColor(world, i));
        }
        Assert.Contains(lit, expected);
    }

    [Fact]
    public void A_drag_cut_short_by_hiding_the_tray_lights_nothing_and_drops_nothing()
    {
        using var world = new BattleWorld().Started();
        world.Game.Host.Press(TrayPoint(world, 0));
        world.Game.Engine.Pointer.MoveTo(SlotPoint(world, 5));
        world.Step(3);
        Assert.Equal(5, world.Manager.SlotHighlight.Slot);

        // Hiding the tray ends the drag at once, with no step in between. The tray is shown again
        // before the next steps, so a drop left pending would still show up as a Nearest Tower
        // line.
        world.Manager.originalTowerSlotTransformRoot!.SetActive(false);
        Assert.Equal(-1, world.Manager.SlotHighlight.Slot);
        world.Game.Host.Release(SlotPoint(world, 5));
        world.Manager.originalTowerSlotTransformRoot.SetActive(true);
        world.Step(3);
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("Nearest Tower"));
        Assert.Equal(world.Manager.originalTowerSlotTransforms[0].Position, Source(world, 0).Owner.Position);
        Assert.Equal(Vector3.One, Source(world, 0).modelTransform!.LocalScale);
    }

    private static global::Platform.Core.Color RimColor(BattleWorld world, int slot) =>
        world.Manager.towerSlotTransforms[slot].Find(SlotHighlight.RimName)!.GetComponent<global::Platform.Rendering.ShapeRenderer>()!.Color;

    /// <summary>
    /// At x = 5 both slots are 5 away and index 0 wins; at 5.001 slot 1 is nearer. A distance of
    /// 999 counts and exactly 1000 does not. The point (-600, 800) is also exactly 1000 away, since
    /// 600² + 800² = 1000², which shows that the distance is measured diagonally and not per axis.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0)]
    [InlineData(5.001f, 0f, 1)]
    [InlineData(-999f, 0f, 0)]
    [InlineData(-1000f, 0f, -1)]
    [InlineData(-600f, 800f, -1)]
    public void The_nearest_slot_is_strictly_within_1000_pixels_with_ties_to_the_lower_index(float x, float y, int expected)
    {
        Vector3[] slots = [new(0, 0, 20), new(10, 0, 20)];
        Assert.Equal(expected, GameManager.NearestSlot(slots, new Vector3(x, y, 20)));
    }

    [Fact]
    public void The_slot_list_is_saved_and_its_towers_come_back_at_the_first_level_start_after_a_restart()
    {
        string folder = TestEngine.TempFolder();
        // The first world is disposed before the second opens the same folder, so the second can
        // know the placement only from the saved data.
        using (var first = new BattleWorld(p => p.towerData.towerDataDetails[0].level = 4, folder).Started())
        {
            Drag(first, 0, SlotPoint(first, 7));
            Assert.Equal(0, first.Manager.towerControls[7].towerId);
        }

        using var second = new BattleWorld(dataFolder: folder);
        Assert.Equal(0, second.Manager.towerSlotContainIds[7]);
        Assert.Same(second.Manager.towerSlotContainIds, second.Player.towerData.towerSlotContainIds);
        // Loading restores only the ids. The tower itself is built when the level starts, so the
        // control still says -1 here.
        Assert.Equal(-1, second.Manager.towerControls[7].towerId);
        second.Started();
        TowerControl slot = second.Manager.towerControls[7];
        Assert.Equal(0, slot.towerId);
        // Level 4 multiplies the base damage by 0.8 x 3 + 1 = 3.4, so the returning tower has its
        // saved level's strength.
        Assert.Equal(second.Manager.basicTowers![0].attribute.values[0] * (0.8f * 3 + 1), slot.towerInstance!.attribute.values[0], 3);
    }

    [Fact]
    public void A_saved_slot_naming_a_tower_that_does_not_exist_is_left_empty_and_the_level_still_starts()
    {
        // Fifteen empty slots and one 9 make sixteen entries, the right length, so the list is
        // accepted and only the unknown id in slot 15 is at issue.
        using var world = new BattleWorld(p => p.towerData.towerSlotContainIds = [.. Enumerable.Repeat(-1, 15), 9]).Started();
        Assert.Equal(-1, world.Manager.towerControls[15].towerId);
        Assert.Contains("Slot 15 names tower 9, which does not exist; the slot is left as it is", world.Lines);
        Assert.Contains("开始挑战:1", world.Lines);
    }

    [Fact]
    public void A_saved_slot_list_of_the_wrong_length_is_replaced_by_empty_slots()
    {
        // Three entries do not match the number of slots, so the whole list is replaced. The ids
        // 0, 1 and 2 are not carried over, although those kinds exist.
        using var world = new BattleWorld(p => p.towerData.towerSlotContainIds = [0, 1, 2]);
        Assert.Equal(world.Manager.totalTowerSlot, world.Player.towerData.towerSlotContainIds.Count);
        Assert.All(world.Player.towerData.towerSlotContainIds, id => Assert.Equal(-1, id));
    }
}
