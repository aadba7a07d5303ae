using System.Numerics;
using Game.Core;
using Game.Data;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// A tower slot's tower: keeps its target while that enemy lives and stays in range, otherwise takes
/// the nearest one, turns its model to it and fires at its attack speed. It keeps the values of the level
/// its kind had when it was placed; once the kind has levelled since, the slot's up-arrow shows.
/// </summary>
public sealed class TowerControl : Behaviour
{
    /// <summary>Name of the slot's child shown while the tower's kind has levelled since it was placed.</summary>
    public const string UpgradeMarkerName = "UpgradeMarker";

    public Camera? mainCamera;
    public GameObject? modelTransform;
    public int towerId = -1;
    public bool isInitialized;
    public float attackTimer;
    public Tower.Instance? towerInstance;
    public EnemyControl? target;

    /// <summary>The level of the kind when the tower on the slot was placed.</summary>
    public int placedLevel;

    /// <summary>The slot's up-arrow (hidden while the tower is up to date), or null on a slot without one.</summary>
    public GameObject? upgradeMarker;

    private Vector3 position;
    private bool positionKnown;

    /// <summary>True while the kind on the slot has a higher level than the tower was placed with.</summary>
    public bool IsBehind => towerInstance is { } t && t.basic.towerDataDetail.level > placedLevel;

    private GameManager? manager;

    /// <summary>The battle's manager, kept once found; looked up again if it has gone.</summary>
    private GameManager? Manager => manager is { Exists: true } ? manager : manager = GameManager.instance;

    public void Initialize()
    {
        mainCamera = GameData.mainCamera;
        towerId = -1;
        upgradeMarker = Owner.Parent?.Find(UpgradeMarkerName);
        upgradeMarker?.SetActive(false);
        isInitialized = true;
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || towerInstance is null) return;
        if (upgradeMarker is not null && !Engine.StepsUnseen && upgradeMarker.ActiveSelf != IsBehind) upgradeMarker.SetActive(IsBehind);
        // The slot never moves.
        if (!positionKnown)
        {
            position = Owner.Position;
            positionKnown = true;
        }
        float range = towerInstance.attribute.values[3];
        GameManager manager = Manager!;
        EnemyControl? held = target;
        Vector3 targetPosition = default;
        bool keep = held is not null && held.Exists && held.Owner.ActiveInHierarchy
            && Vector3.Distance(targetPosition = held.StepPosition, position) <= range;
        if (!keep)
        {
            held = target = manager.GetTargetThisStep(position, range);
            if (held is null) return;
            targetPosition = held.StepPosition;
        }
        Vector3 offset = targetPosition - position;
        // Unseen (offline catch-up), the model is turned by the first step that is seen again.
        if (modelTransform is not null && offset.LengthSquared() > 0f && manager.ShowsEffects) Facing.Turn(modelTransform, Vector3.Normalize(offset));
        if (GameTime > attackTimer)
        {
            manager.ConductAttack(this, held!);
            attackTimer = GameTime + 1f / towerInstance.attribute.values[2];
        }
    }

    /// <summary>Puts another tower on the slot; the target and the attack timer carry over.</summary>
    public void ChangeTower(Tower.Instance _towerInstance, GameObject _modelTransform)
    {
        if (modelTransform is not null)
        {
            modelTransform.SetActive(false);
            modelTransform.Destroy();
        }
        towerInstance = _towerInstance;
        modelTransform = _modelTransform;
        towerId = _towerInstance.basic.id;
        placedLevel = _towerInstance.basic.towerDataDetail.level;
    }
}
