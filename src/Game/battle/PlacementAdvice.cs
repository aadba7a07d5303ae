using System.Numerics;

namespace Game.Battle;

/// <summary>
/// Which slots suit a tower best: the ones from which it reaches the longest stretch of the road. The
/// first-drop hint points at the best one; ties go to the slot the enemies reach later, so a tower placed
/// a few seconds into a level still sees every enemy come.
/// </summary>
public static class PlacementAdvice
{
    /// <summary>Road length sampled per stretch, in world units.</summary>
    private const float SampleStep = 0.05f;

    /// <summary>Coverages within this much of each other count as equal.</summary>
    private const float Tie = 0.5f;

    /// <summary>
    /// The length of road (on the ground plane) within <paramref name="range"/> of <paramref name="slot"/>,
    /// and how far along the road its first covered point lies.
    /// </summary>
    public static (float Covered, float FirstAlong) Coverage(IReadOnlyList<Vector3> waypoints, Vector3 slot, float range)
    {
        float covered = 0f, along = 0f, first = float.PositiveInfinity;
        var s = new Vector2(slot.X, slot.Z);
        for (int i = 0; i + 1 < waypoints.Count; i++)
        {
            var a = new Vector2(waypoints[i].X, waypoints[i].Z);
            var b = new Vector2(waypoints[i + 1].X, waypoints[i + 1].Z);
            float length = Vector2.Distance(a, b);
            int samples = Math.Max(1, (int)MathF.Ceiling(length / SampleStep));
            for (int k = 0; k < samples; k++)
            {
                float t = (k + 0.5f) / samples;
                if (Vector2.Distance(Vector2.Lerp(a, b, t), s) > range) continue;
                covered += length / samples;
                first = MathF.Min(first, along + length * t);
            }
            along += length;
        }
        return (covered, first);
    }

    /// <summary>Slot indices from the best to the worst for a tower of <paramref name="range"/>.</summary>
    public static List<int> SlotsByCoverage(IReadOnlyList<Vector3> waypoints, IReadOnlyList<Vector3> slots, float range)
    {
        var scored = new List<(int Slot, float Covered, float First)>();
        for (int i = 0; i < slots.Count; i++)
        {
            (float covered, float first) = Coverage(waypoints, slots[i], range);
            scored.Add((i, covered, first));
        }
        scored.Sort((x, y) =>
        {
            if (MathF.Abs(x.Covered - y.Covered) > Tie) return y.Covered.CompareTo(x.Covered);
            int later = y.First.CompareTo(x.First);
            return later != 0 ? later : x.Slot.CompareTo(y.Slot);
        });
        return [.. scored.Select(s => s.Slot)];
    }

    /// <summary>The best slot of the battle for tower kind <paramref name="kind"/> at its current values, or −1.</summary>
    public static int BestSlot(GameManager game, int kind)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.basicTowers is not { } towers || kind < 0 || kind >= towers.Count || game.towerSlotTransforms.Count == 0) return -1;
        return SlotsFor(game, game.GetTowerInstance(kind).attribute.values[3])[0];
    }

    /// <summary>The battle's slots from the best to the worst for a tower of <paramref name="range"/>.</summary>
    public static List<int> SlotsFor(GameManager game, float range)
    {
        ArgumentNullException.ThrowIfNull(game);
        return SlotsByCoverage([.. game.enemyTargetTransforms.Select(w => w.Position)], [.. game.towerSlotTransforms.Select(s => s.Position)], range);
    }
}
