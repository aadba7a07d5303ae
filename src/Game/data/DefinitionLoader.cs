using Platform.Content;
using Platform.Diagnostics;
using Platform.Json;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Data;

/// <summary>
/// Reads the eight definition files into the definition records: gives every definition its id,
/// attaches the player's progress records and the scene's models and sprites by position, and
/// logs every record as it is read. Enemies, towers and bullets stay in this loader's lists; the
/// other kinds go to their classes' statics. Any fault stops the loading with a
/// <see cref="ContentException"/>; what was read before it stays set.
/// </summary>
public sealed class DefinitionLoader
{
    /// <summary>The definition files by position, as the scene assigns them.</summary>
    public static IReadOnlyList<string> FileNames { get; } = Array.AsReadOnly(
    [
        "enemies.json", "towers.json", "bullets.json", "restrictions.json",
        "buffNames.json", "antiques.json", "aristocrats.json", "quests.json",
    ]);

    private const int Enemies = 0, Towers = 1, Bullets = 2, Restrictions = 3, BuffNames = 4, Antiques = 5, Aristocrats = 6, Quests = 7;

    private readonly IReadOnlyList<TextResource?> fileDatas;
    private readonly IReadOnlyList<Template> enemyModels;
    private readonly IReadOnlyList<Template> towerModels;
    private readonly IReadOnlyList<Sprite> towerSprites;
    private readonly IReadOnlyList<Sprite> antiqueSprites;
    private readonly Action<string> log;

    /// <param name="log">Where the record lines go; the engine log when null.</param>
    public DefinitionLoader(
        IReadOnlyList<TextResource?> fileDatas,
        IReadOnlyList<Template> enemyModels,
        IReadOnlyList<Template> towerModels,
        IReadOnlyList<Sprite> towerSprites,
        IReadOnlyList<Sprite> antiqueSprites,
        Action<string>? log = null)
    {
        this.fileDatas = fileDatas;
        this.enemyModels = enemyModels;
        this.towerModels = towerModels;
        this.towerSprites = towerSprites;
        this.antiqueSprites = antiqueSprites;
        this.log = log ?? Log.Write;
    }

    /// <summary>What the scene's screens can show; null checks nothing of it.</summary>
    public ScreenLimits? Limits { get; init; }

    /// <summary>Enemy definitions by id.</summary>
    public List<Enemy.Basic> basicEnemies = [];

    /// <summary>Tower definitions by id.</summary>
    public List<Tower.Basic> basicTowers = [];

    /// <summary>Bullet definitions by id; bullet i belongs to tower i.</summary>
    public List<Bullet.Basic> basicBullets = [];

    /// <summary>Reads all eight files in order, completing <paramref name="playerData"/> first.</summary>
    /// <exception cref="ContentException">A file is missing or faulty, or a scene list is shorter than its file.</exception>
    public void Load(PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        CheckPlayerData(playerData);
        ReadEnemies();
        ReadTowers(playerData);
        ReadBullets();
        ReadRestrictions();
        ReadBuffNames();
        ReadAntiques(playerData);
        ReadAristocrats();
        ReadQuests(playerData);
    }

    /// <summary>
    /// Completes a loaded player record before the definitions attach to it: absent progress lists
    /// become empty lists. A hand-edited or damaged save may also hold null where a record or an
    /// entry belongs; those become new records, so nothing later has to expect them.
    /// </summary>
    public static void CheckPlayerData(PlayerData playerData)
    {
        playerData.basicData ??= new();
        playerData.aristocratData ??= new();
        playerData.towerData ??= new();
        playerData.levelData ??= new();
        playerData.antiqueData ??= new();
        playerData.towerExpData ??= new();
        playerData.advancedFunctionData ??= new();
        playerData.questData ??= new();

        playerData.towerData.towerSlotContainIds ??= [];
        playerData.advancedFunctionData.unlocks ??= [];
        playerData.towerData.towerDataDetails ??= [];
        playerData.questData.questDataDetails ??= [];
        playerData.antiqueData.antiqueDataDetails ??= [];

        FillNulls(playerData.towerData.towerDataDetails);
        FillNulls(playerData.questData.questDataDetails);
        FillNulls(playerData.antiqueData.antiqueDataDetails);
        if (playerData.towerExpData.towerExpSlotDetails is { } offers) FillNulls(offers);
    }

    private static void FillNulls<T>(List<T> list) where T : class, new()
    {
        for (int i = 0; i < list.Count; i++) list[i] ??= new T();
    }

    // ---- the eight files ----

    private void ReadEnemies()
    {
        TextResource file = File(Enemies);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        if (elements.Count == 0)
            throw new ContentException($"{file.Name} lists no enemies: a level spawns its enemies from this list, so it needs at least one", file.Name);
        basicEnemies = [];
        for (int i = 0; i < elements.Count; i++)
        {
            var enemy = Read<Enemy.Basic>(file, elements[i]);
            RequireAttribute(file, elements[i], Enemy.Attribute.amount, "health, defence, move speed");
            enemy.id = i;
            basicEnemies.Add(enemy);
            log(Json.Write(enemy));
            enemy.model = ByPosition(enemyModels, i, file, elements.Count, "enemies", "enemy model list");
        }
    }

    private void ReadTowers(PlayerData playerData)
    {
        TextResource file = File(Towers);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        List<PlayerData.TowerData.TowerDataDetail> progress = playerData.towerData.towerDataDetails;
        basicTowers = [];
        for (int j = 0; j < elements.Count; j++)
        {
            var tower = Read<Tower.Basic>(file, elements[j]);
            RequireAttribute(file, elements[j], Tower.Attribute.amount, "damage, penetration, attack speed, range");
            tower.id = j;
            while (progress.Count <= j) progress.Add(new PlayerData.TowerData.TowerDataDetail());
            tower.towerDataDetail = progress[j];
            basicTowers.Add(tower);
            log(Json.Write(tower));
            tower.model = ByPosition(towerModels, j, file, elements.Count, "towers", "tower model list");
            tower.sprite = ByPosition(towerSprites, j, file, elements.Count, "towers", "tower sprite list");
        }
        if (Limits is { TrayPlaces: > 0 } tray && elements.Count < tray.TrayPlaces)
            throw TooShort(file, $"{Count(elements.Count, "tower")}, but the tray has {tray.TrayPlaces} places and place i shows tower i, "
                + $"so it needs at least {tray.TrayPlaces}");
    }

    private void ReadBullets()
    {
        TextResource file = File(Bullets);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        basicBullets = [];
        for (int k = 0; k < elements.Count; k++)
        {
            var bullet = Read<Bullet.Basic>(file, elements[k]);
            bullet.id = k;
            basicBullets.Add(bullet);
            log(Json.Write(bullet));
        }
        if (elements.Count < basicTowers.Count)
            throw TooShort(file, $"{Count(elements.Count, "bullet")}, but {FileNames[Towers]} lists {basicTowers.Count} and tower i fires bullet i, "
                + $"so it needs at least {basicTowers.Count}");
    }

    private static string Count(int n, string what) => n == 0 ? $"lists no {what}s" : n == 1 ? $"lists one {what}" : $"lists {n} {what}s";

    /// <summary>A list too short for what the game needs, placed at the end of the list, where the missing elements would go.</summary>
    private static ContentException TooShort(TextResource file, string detail)
    {
        string text = file.Text;
        int end = Math.Max(0, text.LastIndexOf(']'));
        int line = 1, lineStart = 0;
        for (int i = 0; i < end; i++)
        {
            if (text[i] != '\n') continue;
            line++;
            lineStart = i + 1;
        }
        int column = end - lineStart + 1;
        return new ContentException($"{file.Name}: line {line}, column {column}: {detail}", file.Name, line, column);
    }

    private void ReadRestrictions()
    {
        TextResource file = File(Restrictions);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        var restrictions = new List<Restriction>(elements.Count);
        for (int i = 0; i < elements.Count; i++)
        {
            var restriction = Read<Restriction>(file, elements[i]);
            // An explicit null reads like a missing member: a rule that never holds or unlocks nothing.
            restriction.function ??= new Restriction.Function();
            restriction.requirement ??= new Restriction.Requirement();
            if (Limits is { } limits && restriction.function.type == "AdvancedFunction"
                && (restriction.function.id < 0 || restriction.function.id >= limits.MenuSlots))
                throw Fault(file, elements[i], $"element {i}: AdvancedFunction id {restriction.function.id} is not a menu slot "
                    + $"(the menu has {limits.MenuSlots}, ids 0 to {limits.MenuSlots - 1})");
            restrictions.Add(restriction);
            log(Json.Write(restriction));
        }
        if (Limits is { } menu)
            for (int f = 1; f < menu.MenuSlots; f++)
                if (!restrictions.Exists(r => r.function.type == "AdvancedFunction" && r.function.id == f))
                    throw new ContentException($"{file.Name}: no restriction unlocks menu function {f} "
                        + $"(expected an element with function {{\"type\": \"AdvancedFunction\", \"id\": {f}}})", file.Name);
        Restriction.restrictions = restrictions;
    }

    private void ReadBuffNames()
    {
        TextResource file = File(BuffNames);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        var names = new string[elements.Count];
        for (int i = 0; i < elements.Count; i++)
            names[i] = Read<string>(file, elements[i]);
        Buff.SetName(names);
        log(Json.Write(names));
    }

    private void ReadAntiques(PlayerData playerData)
    {
        TextResource file = File(Antiques);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        List<PlayerData.AntiqueData.AntiqueDataDetail> progress = playerData.antiqueData.antiqueDataDetails;
        var antiques = new List<Antique>(elements.Count);
        for (int k = 0; k < elements.Count; k++)
        {
            var antique = Read<Antique>(file, elements[k]);
            antique.basicBuffDetails = BuffList(file, elements[k], antique.basicBuffDetails, "basicBuffDetails");
            antique.actualBuffDetails = null; // always computed from the amount owned, never taken from the file
            antiques.Add(antique);
            antique.id = k;
            while (progress.Count <= k) progress.Add(new PlayerData.AntiqueData.AntiqueDataDetail());
            antique.antiqueDataDetail = progress[k];
            log(Json.Write(antique));
            antique.sprite = ByPosition(antiqueSprites, k, file, elements.Count, "antiques", "antique sprite list");
        }
        Antique.antiques = antiques;
    }

    private void ReadAristocrats()
    {
        TextResource file = File(Aristocrats);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        var ranks = new List<Aristocrat>(elements.Count);
        for (int n = 0; n < elements.Count; n++)
        {
            var rank = Read<Aristocrat>(file, elements[n]);
            rank.buffDetails = BuffList(file, elements[n], rank.buffDetails, "buffDetails");
            if (Limits is { } limits && rank.buffDetails.Count > limits.RankBuffRows)
                throw Fault(file, elements[n], $"element {n} lists {rank.buffDetails.Count} buffDetails; the rank panel shows at most {limits.RankBuffRows}");
            ranks.Add(rank);
            rank.id = n;
            log(Json.Write(rank));
        }
        Aristocrat.aristocrats = ranks;
    }

    private void ReadQuests(PlayerData playerData)
    {
        TextResource file = File(Quests);
        IReadOnlyList<JsonArrayElement> elements = Split(file);
        List<PlayerData.QuestData.QuestDataDetail> progress = playerData.questData.questDataDetails!;
        var quests = new List<Quest>(elements.Count);
        for (int l = 0; l < elements.Count; l++)
        {
            var quest = Read<Quest>(file, elements[l]);
            if (quest.questStages is not { Count: > 0 })
                throw Fault(file, elements[l], $"element {l} has no questStages: a quest needs at least one stage (an object with reward and need)");
            int missing = quest.questStages.IndexOf(null!);
            if (missing >= 0)
                throw Fault(file, elements[l], $"element {l}: questStages[{missing}] is null, expected an object with reward and need");
            int large = Limits is { } limits ? quest.questStages.FindIndex(q => !(q.reward < limits.RewardLimit)) : -1;
            if (large >= 0)
                throw Fault(file, elements[l], $"element {l}: questStages[{large}].reward {quest.questStages[large].reward} is too large; "
                    + $"the reward display shows amounts below {Limits!.RewardLimit}");
            quests.Add(quest);
            quest.id = l;
            while (progress.Count <= l) progress.Add(new PlayerData.QuestData.QuestDataDetail());
            quest.questDataDetail = progress[l];
            log(Json.Write(quest));
        }
        Quest.quests = quests;
    }

    // ---- helpers ----

    /// <summary>The file at <paramref name="position"/>; its absence is a fault naming the expected file.</summary>
    private TextResource File(int position)
    {
        if (position < fileDatas.Count && fileDatas[position] is { } file) return file;
        string expected = FileNames[position];
        string detail = position < fileDatas.Count
            ? $"definition file {position} is not assigned"
            : $"the scene assigns {fileDatas.Count} of the data loader's {FileNames.Count} definition files";
        throw new ContentException($"{expected}: {detail} (expected in order: {string.Join(", ", FileNames)})", expected);
    }

    /// <summary>The file's elements; a missing or unreadable file or text that is not an array is a fault.</summary>
    private static IReadOnlyList<JsonArrayElement> Split(TextResource file)
    {
        string text;
        try
        {
            text = file.Text;
        }
        catch (FileNotFoundException e)
        {
            string where = string.IsNullOrEmpty(e.FileName) ? "" : $" ({e.FileName})";
            throw new ContentException($"{file.Name}: the definition file was not found{where}", file.Name, inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file.Name}: the definition file cannot be read: {e.Message}", file.Name, inner: e);
        }

        try
        {
            return Json.SplitArray(text, file.Name);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException($"{file.Name}: line {e.Line}, column {e.Column}: {e.Detail}", file.Name, e.Line, e.Column, inner: e);
        }
    }

    /// <summary>One element as its record; a fault names the file, the place and the element.</summary>
    private static T Read<T>(TextResource file, JsonArrayElement element)
    {
        try
        {
            return Json.ReadElement<T>(element);
        }
        catch (JsonFormatException e)
        {
            string subject = $"element {element.Index} ";
            string detail = e.Detail.StartsWith(subject, StringComparison.Ordinal)
                ? e.Detail
                : $"element {element.Index} cannot be read as {RecordName(typeof(T))}: {e.Detail}";
            throw new ContentException($"{file.Name}: line {e.Line}, column {e.Column}: {detail}", file.Name, e.Line, e.Column, element.Index, e);
        }
    }

    private static string RecordName(Type type) =>
        type == typeof(string) ? "a string"
        : type.DeclaringType is { } outer ? outer.Name + "." + type.Name
        : type.Name;

    private static ContentException Fault(TextResource file, JsonArrayElement element, string detail) =>
        new($"{file.Name}: line {element.Line}, column {element.Column}: {detail}", file.Name, element.Line, element.Column, element.Index);

    /// <summary>The unit's <c>attribute</c> must be given, with <c>values</c> holding exactly <paramref name="count"/> numbers.</summary>
    private static void RequireAttribute(TextResource file, JsonArrayElement element, int count, string meaning)
    {
        UnitShape shape = Json.ReadElement<UnitShape>(element);
        int i = element.Index;
        if (shape.attribute is null)
            throw Fault(file, element, $"element {i} has no attribute: expected an object with values, {count} numbers ({meaning})");
        if (shape.attribute.values is not { } values)
            throw Fault(file, element, $"element {i}: attribute has no values: expected {count} numbers ({meaning})");
        if (values.Length != count)
            throw Fault(file, element, $"element {i}: attribute.values holds {values.Length} numbers, expected exactly {count} ({meaning})");
    }

    /// <summary>A buff list of a definition: absent reads as empty; a null entry is a fault.</summary>
    private static List<Buff.BuffDetail> BuffList(TextResource file, JsonArrayElement element, List<Buff.BuffDetail>? list, string member)
    {
        if (list is null) return [];
        int missing = list.IndexOf(null!);
        if (missing >= 0)
            throw Fault(file, element, $"element {element.Index}: {member}[{missing}] is null, expected an object with id and value");
        return list;
    }

    /// <summary>Takes the scene list's entry for element <paramref name="index"/>; a list shorter than its file is a fault.</summary>
    private static T ByPosition<T>(IReadOnlyList<T> list, int index, TextResource file, int count, string what, string listName)
    {
        if (index < list.Count) return list[index];
        throw new ContentException($"{file.Name} has {count} {what} but the scene's {listName} holds {list.Count}", file.Name, elementIndex: index);
    }

    // Which members of a unit element were actually given (the records' defaults hide their absence).
    // The JSON reader fills these fields.
#pragma warning disable CS0649
    private sealed class UnitShape
    {
        public AttributeShape? attribute;
    }

    private sealed class AttributeShape
    {
        public float[]? values;
    }
#pragma warning restore CS0649
}
