using System.Globalization;
using System.Numerics;
using Game.Audio;
using Game.Core;
using Game.Data;
using Game.Economy;
using Game.Effects;
using Game.Stats;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// The battle's manager: discovers the battlefield the scene provides, builds the towers, the tray and
/// the cards once the shared data are loaded, and runs the level loop (start, spawn, success, failure),
/// the battle HUD and the battle log. Combat, placement, unit instances and the shop are in the other
/// parts of this class.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    public const string Succeed = "Succeed";
    public const string Fail = "Fail";

    /// <summary>Seconds between the initialisation (or a failure) and the start of the level.</summary>
    public const float LevelStartDelay = 1f;

    /// <summary>
    /// The tower cards hang below this point in front of their source tower (world units ahead of it), so
    /// they follow the board's size on screen and stay clear of the HUD's bottom row in a short window.
    /// </summary>
    public static readonly Vector3 TowerCardPin = new(0, 0, 1.05f);

    /// <summary>False while no one watches (the catch-up of missed time): no floating damage numbers are made and the health bars are not moved.</summary>
    public bool ShowsEffects { get; set; } = true;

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

    /// <summary>Shown on the slot a dragged tower would land on (see <see cref="SlotHighlight"/>).</summary>
    public GameObject? dropMarker;

    /// <summary>Template of a floating damage number (a label with <see cref="TweeningControl"/>).</summary>
    public Template? damageNumberTemplate;

    /// <summary>Template of a tower card (<see cref="TowerCardShow"/>).</summary>
    public Template? towerCardTemplate;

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
    public List<EnemyControl> enemyControls = [];
    public List<TowerControl> towerControls = [];
    public List<float> enemyLevelMultiplier = [];
    public List<float> towerLevelMultiplier = [];
    public List<TowerExpSlot> towerExpSlots = [];
    public List<TowerCardShow> towerExpShows = [];
    public List<Restriction>? restrictions;
    public PlayerData? playerData;
    public Camera? mainCamera;
    public int totalTowerSlot;
    public int totalOriginalTowerSlot;
    public int totalEnemyTarget;
    public int totalTowerExpSlot;
    public int currentLevel;
    public int perLevelEnemy = 30;
    public int currentSpawnEnemy;
    public int currentlKillEnemy;
    public int totalUnlockTower;
    public float spawnEnemyTimer;
    public float spawnEnemyCooldown = 0.25f;
    public float RandomFix = 80f;
    public bool isInitialized;
    public bool gaming;

    /// <summary>Raised after every drop of a source tower onto a slot.</summary>
    public static bool needUpdate { get => GameRegistry.Current.needUpdate; set => GameRegistry.Current.needUpdate = value; }

    private readonly BattleLog battleLog = new();
    private readonly HudCache hudCache = new();
    private readonly List<TowerCardView> cardViews = [];
    private BattleHudView hud = null!;
    private GameSounds sounds = null!;
    private bool levelHeldLogged;
    private PlayCounters counters = null!;

    protected override void OnCreate()
    {
        sounds = GameSounds.Of(Engine);
        AmountStyle style = AmountStyle.Of(Engine);
        Subscribe<Action>(OnAmountStyleChanged, h => style.Changed += h, h => style.Changed -= h);
        counters = PlayCounters.Of(Engine);
        SliderTexts = [];
        foreach (Slider slider in UISliders)
            if (slider.Owner.GetComponentInChildren<Label>(includeInactive: true) is Label label) SliderTexts.Add(label);
        // A HUD without one of its widgets stops here, before the battle is registered to start.
        hud = BattleHudView.Of(this);
        GameData.SetCallback(Initialize);
        hud.BattleHud.SetActive(true);
        towerControls = [];
        enemyControls = [];
        towerSlotTransforms = [];
        towerSlotContainIds = [];
        towerSlotScreenPositions = [];
        if (towerSlotTransformRoot is not null)
            foreach (GameObject slot in towerSlotTransformRoot.Children)
            {
                towerSlotTransforms.Add(slot);
                towerSlotContainIds.Add(-1);
            }
        totalTowerSlot = towerSlotTransforms.Count;
        SlotHighlight.Attach(towerSlotTransforms, dropMarker);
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
        totalTowerExpSlot = towerExpSlots.Count;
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
        enemyLevelMultiplier = GameData.enemyLevelMultiplier;
        towerLevelMultiplier = GameData.towerLevelMultiplier;
        restrictions = Restriction.restrictions;
        playerData = PlayerData.playerData;
        antiques = Antique.antiques;

        for (int i = 0; i < totalTowerSlot; i++)
        {
            TowerControl tower = towerTemplate!.Instantiate(towerSlotTransforms[i]).GetComponent<TowerControl>()!;
            tower.Initialize();
            towerControls.Add(tower);
        }
        RefreshSlotScreenPositions();

        towerExpShows = [];
        cardViews.Clear();
        for (int b = 0; b < totalOriginalTowerSlot; b++)
        {
            OriginalTowerControl source = originalTowerTemplate!.Instantiate(originalTowerSlotTransforms[b]).GetComponent<OriginalTowerControl>()!;
            basicTowers![b].model?.Instantiate(source.Owner);
            source.Initialize(basicTowers[b]);
            if (towerCardTemplate is null) continue;
            GameObject card = towerCardTemplate.Instantiate(hud.TowerCards.Owner);
            card.GetComponent<ScreenAnchor>()?.Pin(mainCamera!, source.Owner.Position + TowerCardPin,
                new Vector2(0, -(card.GetComponent<RectTransform>()!.SizeDelta.Y / 2 + 2)));
            TowerCardShow show = card.GetComponent<TowerCardShow>()!;
            cardViews.Add(TowerCardView.Of(show));
            towerExpShows.Add(show);
        }

        CheckTowerExpSlotData();

        PlayerData.TowerData towerData = playerData!.towerData;
        if (towerData.towerSlotContainIds is { } saved && saved.Count == totalTowerSlot) towerSlotContainIds = saved;
        else towerData.towerSlotContainIds = towerSlotContainIds;

        isInitialized = true;
        currentLevel = playerData.levelData.currentLevel;
        DelayLevelStart(LevelStartDelay);
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || !gaming) return;
        Refresh();
        if (GameTime >= spawnEnemyTimer && currentSpawnEnemy < perLevelEnemy)
        {
            SpawnEnemy(Engine.Random.Range(0, basicEnemies!.Count), currentLevel);
            spawnEnemyTimer = GameTime + spawnEnemyCooldown;
        }
    }

    /// <summary>The player chose another way of writing amounts: the price and the offers are written again.</summary>
    private void OnAmountStyleChanged()
    {
        hudCache.RefreshCost = float.NaN;
        if (!isInitialized) return;
        RefreshTowerExpSlots();
        hud.RefreshCost.Text = ResourceManager.ConvertFloatToString(playerData!.towerExpData.refreshCost, 1);
    }

    /// <summary>How many tower slots hold a tower.</summary>
    public int ArmedSlots()
    {
        int armed = 0;
        foreach (int id in towerSlotContainIds)
            if (id >= 0) armed++;
        return armed;
    }

    /// <summary>Starts the level <see cref="currentLevel"/>.</summary>
    public void LevelStart()
    {
        currentSpawnEnemy = 0;
        currentlKillEnemy = 0;
        spawnEnemyTimer = 0f;
        RefreshPerLevelEnemy();
        RefreshTowerSlots();
        gaming = true;
        ShowText("开始挑战:" + currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Ends the level in success ("Succeed") or failure ("Fail").</summary>
    public void LevelEnd(string _type)
    {
        // Only the first failure of a level counts; a second enemy at the goal in the same step finds it over.
        if (_type == Fail && !gaming) return;
        ResourceManager.instance?.GetResource("KillEnemy", [currentlKillEnemy], null);
        if (_type == Succeed)
        {
            counters.LevelWon();
            if (playerData!.levelData.currentLevel == int.MaxValue && !levelHeldLogged)
            {
                levelHeldLogged = true;
                Engine.Log.Write(ProgressLimits.HeldLine("levelData.currentLevel", int.MaxValue));
            }
            currentLevel = ProgressLimits.Add(currentLevel, 1);
            playerData.levelData.currentLevel = ProgressLimits.Add(playerData.levelData.currentLevel, 1);
            ShowText("成功通关\n进入下一关:" + currentLevel.ToString(CultureInfo.InvariantCulture));
            sounds.Play(GameCues.LevelWon);
            BattleEffects.Of(Engine).Won(currentLevel);
            ResourceManager.instance?.GetResource("LevelSucceed", null, null);
            LevelStart();
        }
        if (_type == Fail)
        {
            counters.LevelLost();
            ShowText("挑战失败:" + currentLevel.ToString(CultureInfo.InvariantCulture));
            sounds.Play(GameCues.LevelLost);
            BattleEffects.Of(Engine).Lost(currentLevel, ArmedSlots(), playerData!.levelData.currentLevel);
            gaming = false;
            currentLevel = Math.Max(1, currentLevel - 1);
            for (int i = enemyControls.Count - 1; i >= 0; i--)
                if (i < enemyControls.Count) DestroyEnemy(i);
            DelayLevelStart(LevelStartDelay);
        }
    }

    /// <summary>The success test, after every removal of an enemy.</summary>
    public void CheckLevelEnd()
    {
        if (currentlKillEnemy == perLevelEnemy && gaming) LevelEnd(Succeed);
    }

    // Owned by the manager: the enemy whose arrival ends a level is destroyed with the level.
    private void DelayLevelStart(float _delayTime) => After(_delayTime, LevelStart);

    /// <summary>Enemies in a level, by the saved level.</summary>
    public static int EnemiesForLevel(int savedLevel) => savedLevel switch
    {
        <= 5 => 10,
        <= 15 => 15,
        <= 25 => 20,
        <= 40 => 25,
        _ => 30,
    };

    private void RefreshPerLevelEnemy() => perLevelEnemy = EnemiesForLevel(playerData!.levelData.currentLevel);

    /// <summary>Spawns one enemy of definition <paramref name="_id"/>, made for <see cref="currentLevel"/>.</summary>
    public void SpawnEnemy(int _id, int _level)
    {
        EnemyControl enemy = enemyTemplate!.Instantiate(enemyTransform!).GetComponent<EnemyControl>()!;
        enemyControls.Add(enemy);
        EnemiesChanged();
        basicEnemies![_id].model?.Instantiate(enemy.Owner);
        enemy.Initialize(GetEnemyInstance(basicEnemies[_id], currentLevel));
        enemy.Owner.Position = enemyTargetTransforms[0].Position;
        currentSpawnEnemy += 1;
    }

    /// <summary>The waypoint after <paramref name="_transformId"/>, or null after the last.</summary>
    public GameObject? GetNextTransform(int _transformId) =>
        _transformId >= totalEnemyTarget - 1 ? null : enemyTargetTransforms[_transformId + 1];

    /// <summary>Appends a message to the battle log and to the engine log.</summary>
    public void ShowText(string _text)
    {
        hud.Log.Text = battleLog.Append(_text);
        LayOutLog();
        Log.Write(_text);
    }

    /// <summary>Sizes the log's content to its lines at the label's font size and scrolls to the newest line.</summary>
    private void LayOutLog()
    {
        RectTransform content = hud.LogContent;
        float height = (battleLog.LineCount + 1) * hud.Log.FontSize * LogLineSpacing;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        content.AnchoredPosition = new Vector2(0, content.Rect.Height + 200f);
        content.Owner.Parent?.GetComponent<ScrollView>()?.ClampScroll();
    }

    /// <summary>After a UI-scale change (new font sizes): the log is laid out again, with the newest line in view, and the best level follows the level's new size.</summary>
    public void OnUiRescaled()
    {
        if (hud is null) return; // a scale applied before the manager's creation has no log to lay out yet
        LayOutLog();
        PlaceBestLevel();
    }

    /// <summary>The best level's label right after the level's digits, at the UI scale its font size shows.</summary>
    private void PlaceBestLevel()
    {
        if (hud.BestLevel.Owner.GetComponent<RectTransform>() is not RectTransform bestRect) return;
        float scale = hud.Level.FontSize / StageLabelLayout.LevelFontSize;
        bestRect.AnchoredPosition = new Vector2(StageLabelLayout.BestLevelLeft(hud.Level.Text.Length) * scale, bestRect.AnchoredPosition.Y);
    }

    /// <summary>The best level label reads "· 最高 37" beside the level in play.</summary>
    public const string BestLevelPrefix = "· 最高 ";

    /// <summary>Line height of the log label as a multiple of its font size.</summary>
    private const float LogLineSpacing = 1.3f;

    /// <summary>
    /// Rewrites the battle HUD; labels are written only when their value changed. Steps no frame shows
    /// count the unlocked kinds alone (the shop draws from them); the next step seen writes the HUD.
    /// </summary>
    private void Refresh()
    {
        if (Engine.StepsUnseen)
        {
            for (int i = 0; i < GameData.totalTower && i < cardViews.Count; i++) CountUnlocked(i);
            return;
        }
        if (hudCache.Level != currentLevel)
        {
            hudCache.Level = currentLevel;
            hud.Level.Text = currentLevel.ToString(CultureInfo.InvariantCulture);
            PlaceBestLevel();
        }
        int best = playerData!.levelData.currentLevel;
        if (hudCache.Best != best)
        {
            hudCache.Best = best;
            hud.BestLevel.Text = BestLevelPrefix + best.ToString(CultureInfo.InvariantCulture);
        }
        hud.KillProgress.Value = currentlKillEnemy / (float)perLevelEnemy;
        if (hudCache.Kills != currentlKillEnemy || hudCache.PerLevel != perLevelEnemy)
        {
            hudCache.Kills = currentlKillEnemy;
            hudCache.PerLevel = perLevelEnemy;
            hud.KillProgressText.Text =
                currentlKillEnemy.ToString(CultureInfo.InvariantCulture) + "/" + perLevelEnemy.ToString(CultureInfo.InvariantCulture);
        }
        float refreshCost = playerData!.towerExpData.refreshCost;
        if (!hudCache.RefreshCost.Equals(refreshCost))
        {
            hudCache.RefreshCost = refreshCost;
            hud.RefreshCost.Text = ResourceManager.ConvertFloatToString(refreshCost, 1);
        }
        for (int i = 0; i < GameData.totalTower && i < cardViews.Count; i++) RefreshCard(i);
    }

    /// <summary>True when kind <paramref name="i"/> is unlocked; <see cref="totalUnlockTower"/> then covers it.</summary>
    private bool CountUnlocked(int i)
    {
        bool unlocked = playerData!.towerData.towerDataDetails[i].level >= 1;
        if (unlocked && totalUnlockTower < i + 1) totalUnlockTower = i + 1;
        return unlocked;
    }

    private void RefreshCard(int i)
    {
        TowerCardView card = cardViews[i];
        PlayerData.TowerData.TowerDataDetail d = playerData!.towerData.towerDataDetails[i];
        HudCache.Card cache = hudCache.CardAt(i);
        bool unlocked = CountUnlocked(i);
        if (cache.Written && cache.Level == d.level && cache.Exp.Equals(d.exp)) return;
        cache.Written = true;
        cache.Level = d.level;
        cache.Exp = d.exp;
        card.LockCover.SetActive(!unlocked);
        if (unlocked)
        {
            float ratio = d.exp / d.UpgradeExp();
            card.Level.Text = d.level.ToString(CultureInfo.InvariantCulture);
            card.Exp.Value = ratio;
            card.ExpText.Text = (ratio * 100f).ToString("0.00", CultureInfo.InvariantCulture) + "%";
        }
        else
        {
            card.Level.Text = "0";
            if (restrictions is not null && i < restrictions.Count)
                card.Requirement.Text = "Lv." + restrictions[i].requirement.value.ToString("0", CultureInfo.InvariantCulture);
            card.ExpText.Text = "0.00%";
        }
    }

    /// <summary>Recomputes the slots' screen positions when the screen's size or the camera (framed anew) has changed since they were taken.</summary>
    private void RefreshSlotScreenPositions()
    {
        if (mainCamera is null) return;
        int width = Engine.Screen.Width, height = Engine.Screen.Height;
        Vector3 eye = mainCamera.Owner.Position, target = mainCamera.Target;
        if (towerSlotScreenPositions.Count == totalTowerSlot && width == slotScreenWidth && height == slotScreenHeight
            && eye == slotScreenEye && target == slotScreenTarget) return;
        slotScreenWidth = width;
        slotScreenHeight = height;
        slotScreenEye = eye;
        slotScreenTarget = target;
        towerSlotScreenPositions.Clear();
        foreach (GameObject slot in towerSlotTransforms) towerSlotScreenPositions.Add(mainCamera.WorldToScreen(slot.Position));
    }

    private int slotScreenWidth, slotScreenHeight;
    private Vector3 slotScreenEye, slotScreenTarget;

    /// <summary>The last values written to the HUD, so an unchanged label is not formatted again.</summary>
    private sealed class HudCache
    {
        private readonly List<Card> cards = [];
        public int Level = int.MinValue;
        public int Best = int.MinValue;
        public int Kills = -1;
        public int PerLevel = -1;
        public float RefreshCost = float.NaN;

        public Card CardAt(int i)
        {
            while (cards.Count <= i) cards.Add(new Card());
            return cards[i];
        }

        public sealed class Card
        {
            public bool Written;
            public int Level;
            public float Exp;
        }
    }
}
