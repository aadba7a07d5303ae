using Game.Data;
using Platform.Content;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Core;

/// <summary>
/// The data loader on the managers' root: loads the save and the definitions in its creation hook,
/// publishes them in <see cref="GameData"/>, brings the managers up half a second later and then
/// saves every <see cref="GameData.DataSaveCooldown"/> seconds of game time.
/// </summary>
public sealed class DataManager : Behaviour
{
    public Camera? mainCamera;
    public Template? towerTemplate;
    public Template? originalTowerTemplate;
    public Template? enemyTemplate;
    public List<ColorGradient> colorGradients = [];
    public List<Template> towerModels = [];
    public List<Template> enemyModels = [];
    public List<Template> bullets = [];
    public List<TextResource> fileDatas = [];
    public List<Sprite> towerSprites = [];
    public List<Sprite> antiqueSprites = [];

    /// <summary>What the scene's screens can show, checked against the definitions at load.</summary>
    public ScreenLimits? screenLimits;
    public List<Enemy.Basic>? basicEnemies;
    public List<Tower.Basic>? basicTowers;
    public List<Bullet.Basic>? basicBullets;
    public PlayerData? playerData;
    public float DataSaveTimer;
    public bool isInitialized;

    /// <summary>The panel that shows a start-up failure to the player, and its text.</summary>
    public GameObject? errorPanel;
    public Label? errorText;

    private PlayerDataStore? store;
    private SaveWriter? writer;
    private readonly List<(string Path, Func<byte[]> Contents)> companions = [];

    /// <summary>Why the scene could not start, or null.</summary>
    public string? StartupError { get; private set; }

    internal PlayerDataStore? Store => store;

    /// <summary>When the loaded save was last written (UTC): the previous session ran at least until then. Null for a new record.</summary>
    public DateTime? SaveWrittenUtc => store?.LoadedFileWrittenUtc;

    /// <summary>
    /// Adds a file written after every save, once the save is on disk; <paramref name="contents"/> runs
    /// on the game's thread when the save is taken.
    /// </summary>
    public void AddCompanionFile(string path, Func<byte[]> contents) => companions.Add((path, contents));

    /// <summary>
    /// Asked when a periodic save falls due; true skips that one (its time still counts as taken). The
    /// offline catch-up answers, as it plays thousands of game seconds in a wall second. Nothing is owed
    /// by a skip: the next save writes the record as it is then, with how far it was played.
    /// </summary>
    public Func<bool>? skipsPeriodicSave;

    protected override void OnCreate()
    {
        Engine.TargetFrameRate = 60;
        try
        {
            ReadData();
        }
        catch (Exception e)
        {
            ReportStartupFailure(e);
            return;
        }
        GameData.mainCamera = mainCamera;
        GameData.towerTemplate = towerTemplate;
        GameData.colorGradients = colorGradients;
        GameData.originalTowerTemplate = originalTowerTemplate;
        GameData.enemyTemplate = enemyTemplate;
        GameData.bullets = bullets;
        GameData.basicEnemies = basicEnemies;
        GameData.basicTowers = basicTowers;
        GameData.basicBullets = basicBullets;
        Subscribe<Action>(SaveOnQuit, h => Engine.Quitting += h, h => Engine.Quitting -= h);
        ManagerInitialize(0.5f);
    }

    private void ReadData()
    {
        store = new PlayerDataStore(Engine.DataFolder, Engine.Log.Warn);
        writer = new SaveWriter(store, Engine.Log.Warn, Engine.Settings.WritesInBackground, Engine.Services.FolderGuard);
        var loader = new DefinitionLoader(fileDatas, enemyModels, towerModels, towerSprites, antiqueSprites) { Limits = screenLimits };
        playerData = store.LoadOrCreate(loader.Load, () => Aristocrat.aristocrats.Count);
        PlayerData.playerData = playerData;
        basicEnemies = loader.basicEnemies;
        basicTowers = loader.basicTowers;
        basicBullets = loader.basicBullets;
    }

    /// <summary>Brings the managers up after <paramref name="delay"/> seconds of game time.</summary>
    private void ManagerInitialize(float delay) => After(delay, () =>
    {
        MainManager.SetManagers(Owner);
        GameData.RunCallbacks(0);
        isInitialized = true;
    });

    protected override void OnFixedStep()
    {
        if (!isInitialized) return;
        bool due = GameTime > DataSaveTimer;
        if (due && skipsPeriodicSave?.Invoke() == true)
        {
            DataSaveTimer += GameData.DataSaveCooldown;
            due = false;
        }
        // After a failure, try again each step, but only once the writer has given up on the last try.
        if ((due || (writer!.Failing && !writer.Busy)) && TrySave() && due) DataSaveTimer += GameData.DataSaveCooldown;
    }

    /// <summary>True while the latest save was not written (a full disk, a folder another instance holds now).</summary>
    public bool SaveFailing => writer?.Failing == true;

    /// <summary>What the player should be told about the data folder since the last call (it was made again, or lost), or null.</summary>
    public string? TakeFolderNotice() => writer?.TakeNotice();

    /// <summary>Writes the save file now.</summary>
    public void PlayerDataSave() => TrySave();

    /// <summary>One save handed to the writer; a failure is logged once per run of failures and the save tried again next step.</summary>
    private bool TrySave()
    {
        if (writer is null || playerData is null) return false;
        var files = new CompanionFile[companions.Count];
        for (int i = 0; i < files.Length; i++) files[i] = new CompanionFile(companions[i].Path, companions[i].Contents());
        return writer.Save(playerData, files);
    }

    private void SaveOnQuit()
    {
        if (isInitialized) TrySave();
        writer?.Flush();
    }

    private void ReportStartupFailure(Exception e)
    {
        StartupError = e is ContentException or IOException or UnauthorizedAccessException
            ? e.Message
            : $"{e.GetType().Name}: {e.Message}";
        Engine.Log.Error("The game could not start: " + StartupError);
        if (e is not (ContentException or SaveReadException or SaveWriteException)) Engine.Log.Error(e.ToString());
        if (errorText is not null)
        {
            errorText.WordWrap = true;
            errorText.Text = "游戏无法启动\n\n" + ((e as SaveWriteException)?.ScreenText ?? StartupError);
        }
        errorPanel?.SetActive(true);
    }
}
