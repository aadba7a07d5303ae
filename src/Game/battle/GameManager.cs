using System.Numerics;
using Game.Core;
using Game.Data;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// The battle's manager: discovers the battlefield layout the scene provides and, once the shared
/// data are loaded, completes the player's shop offers and slot list. The level loop builds on this.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public List<Label> UITexts = [];
    public List<GameObject> UIObjects = [];
    public List<RectTransform> UIRectTransforms = [];
    public List<Slider> UISliders = [];
    public List<Label> SliderTexts = [];
    public GameObject? towerSlotTransformRoot;
    public GameObject? originalTowerSlotTransformRoot;
    public GameObject? enemyTargetTransformRoot;
    public GameObject? enemyTransform;
    public GameObject? bulletTransform;
    public GameObject? towerExpSlotRoot;
    public List<GameObject> towerSlotTransforms = [];
    public List<GameObject> originalTowerSlotTransforms = [];
    public List<GameObject> enemyTargetTransforms = [];
    public List<Vector3> towerSlotScreenPositions = [];
    public Template? towerTemplate, originalTowerTemplate, enemyTemplate;
    public List<int> towerSlotContainIds = [];
    public List<ColorGradient>? colorGradients;
    public List<Template>? bullets;
    public List<Enemy.Basic>? basicEnemies;
    public List<Tower.Basic>? basicTowers;
    public List<Bullet.Basic>? basicBullets;
    public List<Antique>? antiques;
    public List<TowerExpSlot> towerExpSlots = [];
    public List<Restriction>? restrictions;
    public PlayerData? playerData;
    public Camera? mainCamera;
    public int totalTowerSlot;
    public int totalOriginalTowerSlot;
    public int totalEnemyTarget;
    public int totalTowerExpSlot;
    public int currentLevel;
    public int perLevelEnemy = 30;
    public int totalUnlockTower;
    public bool isInitialized;

    protected override void OnCreate()
    {
        GameData.SetCallback(Initialize);
        if (UIObjects.Count > 0) UIObjects[0].SetActive(true);
        towerSlotTransforms = [];
        towerSlotContainIds = [];
        towerSlotScreenPositions = [];
        SliderTexts = [];
        foreach (Slider slider in UISliders)
            if (slider.Owner.GetComponentInChildren<Label>(includeInactive: true) is Label label) SliderTexts.Add(label);
        if (towerSlotTransformRoot is not null)
            foreach (GameObject slot in towerSlotTransformRoot.Children)
            {
                towerSlotTransforms.Add(slot);
                towerSlotContainIds.Add(-1);
            }
        totalTowerSlot = towerSlotTransforms.Count;
        originalTowerSlotTransforms = originalTowerSlotTransformRoot is null ? [] : [.. originalTowerSlotTransformRoot.Children];
        totalOriginalTowerSlot = originalTowerSlotTransforms.Count;
        enemyTargetTransforms = enemyTargetTransformRoot is null ? [] : [.. enemyTargetTransformRoot.Children];
        totalEnemyTarget = enemyTargetTransforms.Count;
        towerExpSlots = [];
        if (towerExpSlotRoot is not null)
            for (int i = 0; i < towerExpSlotRoot.ChildCount; i++)
            {
                TowerExpSlot? slot = towerExpSlotRoot.GetChild(i).GetComponent<TowerExpSlot>();
                if (slot is null) continue;
                towerExpSlots.Add(slot);
                slot.Initialize(i);
            }
        totalTowerExpSlot = towerExpSlotRoot?.ChildCount ?? 0;
    }

    private void Initialize()
    {
        towerTemplate = GameData.towerTemplate;
        originalTowerTemplate = GameData.originalTowerTemplate;
        enemyTemplate = GameData.enemyTemplate;
        bullets = GameData.bullets;
        basicTowers = GameData.basicTowers;
        basicEnemies = GameData.basicEnemies;
        basicBullets = GameData.basicBullets;
        colorGradients = GameData.colorGradients;
        mainCamera = GameData.mainCamera;
        restrictions = Restriction.restrictions;
        playerData = PlayerData.playerData;
        antiques = Antique.antiques;

        foreach (GameObject slot in towerSlotTransforms)
            towerSlotScreenPositions.Add(mainCamera?.WorldToScreen(slot.Position) ?? Vector3.Zero);

        // Tray place b shows tower kind b.
        for (int b = 0; b < totalOriginalTowerSlot && basicTowers is not null && b < basicTowers.Count; b++)
            basicTowers[b].model?.Instantiate(originalTowerSlotTransforms[b]);

        CheckTowerExpSlotData();

        PlayerData.TowerData towerData = playerData!.towerData;
        if (towerData.towerSlotContainIds is { } saved && saved.Count == totalTowerSlot) towerSlotContainIds = saved;
        else towerData.towerSlotContainIds = towerSlotContainIds;

        isInitialized = true;
        currentLevel = playerData.levelData.currentLevel;
    }

    /// <summary>Makes the saved shop offers match the offer slots: missing ones are added and every offer is drawn anew.</summary>
    public void CheckTowerExpSlotData()
    {
        PlayerData.TowerExpData shop = playerData!.towerExpData;
        shop.towerExpSlotDetails ??= [];
        int missing = totalTowerExpSlot - shop.towerExpSlotDetails.Count;
        if (missing > 0)
        {
            for (int i = 0; i < missing; i++) shop.towerExpSlotDetails.Add(new PlayerData.TowerExpData.TowerExpSlotDetail());
            GetRandomTowerExpSlots();
        }
        else
        {
            RefreshTowerExpSlots();
        }
    }

    /// <summary>Draws every offer anew, without charge.</summary>
    public void GetRandomTowerExpSlots()
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = playerData!.towerExpData.towerExpSlotDetails!;
        for (int i = 0; i < totalTowerExpSlot; i++)
        {
            PlayerData.TowerExpData.TowerExpSlotDetail d = offers[i];
            d.type = Engine.Random.Range(0, totalUnlockTower);
            d.value = GetRandomTowerExp();
            d.canBuy = true;
        }
        RefreshTowerExpSlots();
    }

    /// <summary>Shows every saved offer on its slot.</summary>
    public void RefreshTowerExpSlots()
    {
        List<PlayerData.TowerExpData.TowerExpSlotDetail> offers = playerData!.towerExpData.towerExpSlotDetails!;
        for (int i = 0; i < towerExpSlots.Count && i < offers.Count; i++)
        {
            PlayerData.TowerExpData.TowerExpSlotDetail d = offers[i];
            if (basicTowers is not null && d.type >= 0 && d.type < basicTowers.Count)
                towerExpSlots[i].Refresh(basicTowers[d.type], d.value, d.canBuy);
        }
    }

    /// <summary>One random offer amount: 3 % to 8 % of the experience the player's next level needs.</summary>
    public float GetRandomTowerExp() => Engine.Random.Range(0.03f, 0.08f) * playerData!.basicData.UpgradeExp();

    /// <summary>Tower kind <paramref name="_id"/> at its saved level: the same as <see cref="GetTowerInstance(Tower.Basic)"/> of its definition.</summary>
    public Tower.Instance GetTowerInstance(int _id) => GetTowerInstance(basicTowers![_id]);

    /// <summary>A new instance of <paramref name="_basic"/> with its attributes scaled by the kind's saved level; a locked kind (level 0) is unscaled.</summary>
    public Tower.Instance GetTowerInstance(Tower.Basic _basic)
    {
        var instance = new Tower.Instance { basic = _basic };
        instance.attribute.Copy(_basic.attribute);
        int level = _basic.towerDataDetail.level;
        if (level == 0) return instance;
        for (int i = 0; i < Tower.Attribute.amount; i++)
            instance.attribute.values[i] *= GameData.towerLevelMultiplier[i] * (level - 1) + 1f;
        return instance;
    }
}
