using System.Numerics;
using Game.Core;
using Game.Data;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// A source tower in the tray: pressed (when its kind is unlocked) it floats under the pointer and
/// spins, and the slot it would land on lights up; released, the light goes out and it is dropped onto
/// that slot in the next fixed step and springs back.
/// </summary>
public sealed class OriginalTowerControl : Behaviour
{
    /// <summary>How much the model grows on each axis while dragged.</summary>
    public const float DragGrowth = 0.5f;

    /// <summary>Spin of the dragged model, degrees per second.</summary>
    public const float SpinDegreesPerSecond = 90f;

    /// <summary>Growth of the dragged tower's depth per pixel of pointer height.</summary>
    public const float DragDepthPerPixel = 1f / 1200f;

    /// <summary>
    /// Depth of the dragged tower in front of the camera at the bottom edge of the screen: 4 for a camera
    /// close to its board; the scene sets it for its own camera so the lifted tower keeps a sensible size.
    /// </summary>
    public float dragDepth = 4f;

    public Camera? mainCamera;
    public GameObject? modelTransform;
    public PlayerData? playerData;
    public Tower.Basic? basicTower;
    public bool isInitialized;
    public bool startDrag;
    public bool isDragging;

    public void Initialize(Tower.Basic _basicTower)
    {
        modelTransform = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        mainCamera = GameData.mainCamera;
        playerData = PlayerData.playerData;
        basicTower = _basicTower;
        isInitialized = true;
    }

    /// <summary>A kind is locked while its saved level is 0.</summary>
    public bool IsLocked
    {
        get
        {
            if (basicTower is null || playerData is null) return true;
            List<PlayerData.TowerData.TowerDataDetail> details = playerData.towerData.towerDataDetails;
            return basicTower.id < 0 || basicTower.id >= details.Count || details[basicTower.id].level == 0;
        }
    }

    protected override void OnPress()
    {
        if (!isInitialized || IsLocked || startDrag) return;
        startDrag = true;
        isDragging = true;
        Effects.UnlockNews.Of(Engine).TowerUsed(basicTower!.id);
        if (modelTransform is not null) modelTransform.LocalScale += new Vector3(DragGrowth);
    }

    protected override void OnRelease()
    {
        if (!isInitialized || IsLocked || !isDragging) return;
        isDragging = false;
        GameManager.instance?.SlotHighlight.Show(-1);
        if (modelTransform is not null)
        {
            modelTransform.LocalScale -= new Vector3(DragGrowth);
            modelTransform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || !startDrag) return;
        if (mainCamera is not null)
        {
            Vector2 pointer = Engine.Pointer.Position;
            Owner.Position = mainCamera.ScreenToWorld(new Vector3(pointer.X, pointer.Y, pointer.Y * DragDepthPerPixel + dragDepth));
        }
        if (isDragging && modelTransform is not null)
            modelTransform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.FixedDelta * SpinDegreesPerSecond * (MathF.PI / 180f));
        GameManager game = GameManager.instance!;
        if (isDragging) game.SlotHighlight.Show(game.DropSlotOf(this));
        else
        {
            game.MoveToNearestTowerSlot(this);
            startDrag = false;
        }
    }

    protected override void OnDisabled() => CancelDrag();

    protected override void OnDestroyed()
    {
        if (startDrag) GameManager.instance?.SlotHighlight.Show(-1);
    }

    /// <summary>A drag cut short (the tray hidden) drops nothing and leaves no slot lit.</summary>
    private void CancelDrag()
    {
        if (!startDrag) return;
        bool wasDragging = isDragging;
        startDrag = false;
        isDragging = false;
        GameManager.instance?.SlotHighlight.Show(-1);
        if (wasDragging && modelTransform is not null)
        {
            modelTransform.LocalScale -= new Vector3(DragGrowth);
            modelTransform.LocalRotation = Quaternion.Identity;
        }
        Owner.LocalPosition = Vector3.Zero;
    }
}
