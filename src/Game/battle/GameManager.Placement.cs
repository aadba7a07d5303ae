using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Diagnostics;
using Platform.Scene;

namespace Game.Battle;

public sealed partial class GameManager
{
    /// <summary>A drop farther than this many pixels from every slot places nothing.</summary>
    public const float DropReach = 1000f;

    /// <summary>The slot lit under a dragged tower: the one its drop would land on.</summary>
    public SlotHighlight SlotHighlight { get; } = new();

    /// <summary>
    /// The slot a source tower would be dropped onto from where it is now: the slot nearest to it on the
    /// screen (see <see cref="NearestSlot"/>), or −1. The drop and the drag's highlight both ask this.
    /// </summary>
    public int DropSlotOf(OriginalTowerControl source)
    {
        if (mainCamera is null) return -1;
        RefreshSlotScreenPositions();
        return NearestSlot(towerSlotScreenPositions, mainCamera.WorldToScreen(source.Owner.Position));
    }

    /// <summary>Drops a source tower's kind onto the slot nearest to it on the screen and sends it back to its tray place.</summary>
    public void MoveToNearestTowerSlot(OriginalTowerControl _originalTowerControl)
    {
        SlotHighlight.Show(-1);
        int nearest = DropSlotOf(_originalTowerControl);
        Log.Write("Nearest Tower:" + nearest.ToString(CultureInfo.InvariantCulture));
        if (nearest >= 0) ChangeTower(nearest, _originalTowerControl.basicTower!.id);
        Reset(_originalTowerControl);
        needUpdate = true;
    }

    /// <summary>The slot strictly nearer than <see cref="DropReach"/> to <paramref name="screenPoint"/> (depth included); ties go to the lower index; −1 for none.</summary>
    public static int NearestSlot(IReadOnlyList<Vector3> slotScreenPositions, Vector3 screenPoint)
    {
        float best = DropReach;
        int nearest = -1;
        for (int i = 0; i < slotScreenPositions.Count; i++)
        {
            float d = Vector3.Distance(slotScreenPositions[i], screenPoint);
            if (d < best)
            {
                nearest = i;
                best = d;
            }
        }
        return nearest;
    }

    /// <summary>Puts tower kind <paramref name="_towerId"/> on slot <paramref name="_slotId"/>; the same kind or −1 changes nothing.</summary>
    private void ChangeTower(int _slotId, int _towerId)
    {
        if (_slotId < 0 || _slotId >= towerControls.Count) return;
        if (towerControls[_slotId].towerId == _towerId || _towerId == -1) return;
        if (_towerId < 0 || basicTowers is null || _towerId >= basicTowers.Count)
        {
            Log.Warn($"Slot {_slotId} names tower {_towerId}, which does not exist; the slot is left as it is");
            return;
        }
        Log.Write("Change" + _slotId.ToString(CultureInfo.InvariantCulture) + " become " + _towerId.ToString(CultureInfo.InvariantCulture));
        towerSlotContainIds[_slotId] = _towerId;
        Data.Tower.Instance instance = GetTowerInstance(_towerId);
        TowerControl tower = towerControls[_slotId];
        GameObject? model = basicTowers[_towerId].model?.Instantiate(tower.Owner);
        tower.ChangeTower(instance, model ?? tower.Owner.CreateChild("Model"));
        Log.Write(SlotListJson(towerSlotContainIds));
    }

    /// <summary>The slot list as a JSON array of integers.</summary>
    public static string SlotListJson(List<int> ids)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < ids.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append(']').ToString();
    }

    /// <summary>Sends a source tower back to its tray place.</summary>
    private static void Reset(OriginalTowerControl _originalTowerControl) => _originalTowerControl.Owner.LocalPosition = Vector3.Zero;

    /// <summary>Puts every slot's recorded kind on it.</summary>
    private void RefreshTowerSlots()
    {
        for (int i = 0; i < totalTowerSlot && i < towerSlotContainIds.Count; i++) ChangeTower(i, towerSlotContainIds[i]);
    }

    /// <summary>Puts a random kind (locked ones included) on every slot.</summary>
    public void PutRandomTower()
    {
        for (int i = 0; i < totalTowerSlot; i++) ChangeTower(i, Engine.Random.Range(0, basicTowers!.Count));
    }
}
