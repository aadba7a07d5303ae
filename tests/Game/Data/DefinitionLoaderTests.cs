/*
 * Runs the definition loader on a small set of JSON files and checks what lands in the player
 * record and in the tables for antiques, quests, ranks, restrictions and buffs. DefinitionSet
 * builds the loader's inputs: a test may swap a text, the file list or a model or sprite list, and
 * Loader() then hands over whatever the set holds at that moment. Those tables are reached through
 * static members but live in the registry of the current engine, so the test class creates an
 * engine before loading and disposes it afterwards. The good-content tests check joining by
 * position, completion of old saves and the logged lines; the broken-content ones check the
 * exception and what stays loaded.
 */
using Game.Core;
using Game.Data;
using Platform.Content;
using Platform.Core;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using JsonText = global::Platform.Json.Json;

namespace Tests.Game.Data;

/// <summary>
/// The small definition set in fixtures/content/definitions: 3 enemies, 4 towers (the third without
/// a name and with an unknown member), 4 bullets, 5 restrictions, 3 buff names, 10 antiques,
/// 3 ranks and 6 quests; any file can be replaced by a text of the test's own.
/// </summary>
public sealed class DefinitionSet
{
    /// <summary>
    /// Resolved from the folder the tests run in, not from the source tree, so the fixtures must
    /// have been copied beside the built assembly.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "content", "definitions");

    /// <summary>
    /// Read anew for each set, so a replaced text can't leak into another test. The keys are
    /// exactly the loader's file names; the constructor looks each of them up, so a key may be
    /// overwritten but must not be removed.
    /// </summary>
    public Dictionary<string, string> Texts { get; } =
        DefinitionLoader.FileNames.ToDictionary(n => n, n => File.ReadAllText(Path.Combine(Folder, n)));

    /// <summary>
    /// Left empty by a change, it is filled from Texts. A non-empty list set by a change is used as
    /// it is, and later edits to Texts have no effect on it.
    /// </summary>
    public List<TextResource> Files { get; set; }

    /// <summary>
    /// The counts here and in the three lists below match the fixture files, because the loader
    /// pairs definition i with entry i of its list. Changing a fixture's length means changing its
    /// count too.
    /// </summary>
    public List<Template> EnemyModels { get; set; } = Models("enemy", 3);

    public List<Template> TowerModels { get; set; } = Models("tower", 4);

    public List<Sprite> TowerSprites { get; set; } = Sprites("tower", 4);

    public List<Sprite> AntiqueSprites { get; set; } = Sprites("antique", 10);

    /// <summary>
    /// Receives the loader's log lines in the order they are written, so a line's index tells which
    /// file and element it came from.
    /// </summary>
    public List<string> Lines { get; } = [];

    /// <summary>
    /// The change runs before Files is built, so that a replaced text reaches the loader. Files has
    /// to be empty at that point: a count of zero afterwards is the sign that the change did not
    /// supply its own list.
    /// </summary>
    public DefinitionSet(Action<DefinitionSet>? change = null)
    {
        Files = [];
        change?.Invoke(this);
        if (Files.Count == 0) Files = [.. DefinitionLoader.FileNames.Select(n => TextResource.FromString(n, Texts[n]))];
    }

    /// <summary>
    /// Passes the lists as they are now, so a list swapped after this call does not reach the
    /// loader already made.
    /// </summary>
    public DefinitionLoader Loader() => new(Files, EnemyModels, TowerModels, TowerSprites, AntiqueSprites, Lines.Add);

    /// <summary>
    /// Names carry the position, for example tower0 to tower3 for a count of 4, so a failed
    /// comparison shows which entry was paired wrongly. The build action does nothing, as only the
    /// identity of the template matters here.
    /// </summary>
    public static List<Template> Models(string kind, int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Template($"{kind}{i}", _ => { }))];

    /// <summary>
    /// All sprites share the same colours and text and differ in name only. The tests therefore
    /// compare them by reference.
    /// </summary>
    public static List<Sprite> Sprites(string kind, int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Sprite($"{kind}{i}", new Color(1, 2, 3), new Color(4, 5, 6), "x"))];
}

public sealed class DefinitionLoaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class per test, so each test starts with
    /// empty tables of its own.
    /// </summary>
    private readonly Engine engine = TestEngine.Create(); // the tables load into its registry

    /// <summary>
    /// Runs after each test, also a failed one, and ends the engine whose registry held the loaded
    /// tables.
    /// </summary>
    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Starts from a record whose lists are empty, so every progress entry seen afterwards was made
    /// by the load, one per definition: 4 towers, 10 antiques and 6 quests.
    /// </summary>
    [Fact]
    public void A_new_player_gets_one_progress_record_per_tower_antique_and_quest_shared_with_its_definition()
    {
        var set = new DefinitionSet();
        DefinitionLoader loader = set.Loader();
        var player = new PlayerData();

        loader.Load(player);

        List<PlayerData.TowerData.TowerDataDetail> towers = player.towerData.towerDataDetails;
        Assert.Equal(4, towers.Count);
        Assert.All(towers, t => Assert.Equal((0, 0f), (t.level, t.exp)));
        Assert.Equal(10, player.antiqueData.antiqueDataDetails.Count);
        Assert.All(player.antiqueData.antiqueDataDetails, a => Assert.Equal(0, a.amount));
        Assert.Equal(6, player.questData.questDataDetails!.Count);
        Assert.All(player.questData.questDataDetails, q => Assert.Equal((0, 0f), (q.stage, q.process)));

        // Ids are positions (a file's own id and progress members are overwritten); records are shared, not copied.
        Assert.Equal([0, 1, 2], loader.basicEnemies.Select(e => e.id));
        // One index ties together the definition, its progress record, its model and its sprite.
        // Assert.Same is needed because an equal copy would pass a value check and still lose
        // progress made through the definition.
        for (int i = 0; i < 4; i++)
        {
            Tower.Basic tower = loader.basicTowers[i];
            Assert.Equal(i, tower.id);
            Assert.Same(towers[i], tower.towerDataDetail);
            Assert.Same(set.TowerModels[i], tower.model);
            Assert.Same(set.TowerSprites[i], tower.sprite);
        }
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal(k, Antique.antiques[k].id);
            Assert.Same(player.antiqueData.antiqueDataDetails[k], Antique.antiques[k].antiqueDataDetail);
            Assert.Same(set.AntiqueSprites[k], Antique.antiques[k].sprite);
        }
        for (int l = 0; l < 6; l++) Assert.Same(player.questData.questDataDetails[l], Quest.quests[l].questDataDetail);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => set.EnemyModels[i]), loader.basicEnemies.Select(e => e.model));
        // Writes through the definition and reads through the player record. This is the path by
        // which a gained level gets into the save.
        loader.basicTowers[1].towerDataDetail.level = 4;
        Assert.Equal(4, player.towerData.towerDataDetails[1].level);
    }

    /// <summary>
    /// Picks elements from different positions in each file, so that a loader which shifted entries
    /// or filled only the first would be caught.
    /// </summary>
    [Fact]
    public void Every_file_lands_in_its_records_with_the_values_of_the_file()
    {
        var set = new DefinitionSet();
        DefinitionLoader loader = set.Loader();
        loader.Load(new PlayerData());

        // Slot order matters: the numbers are read by position, three for an enemy and four for a
        // tower.
        Assert.Equal([250.5f, 4f, 1.5f], loader.basicEnemies[1].attribute.values);
        Assert.Equal([12f, 2f, 1.2f, 4.5f], loader.basicTowers[0].attribute.values);
        Assert.Equal("箭塔", loader.basicTowers[0].name);
        Assert.Null(loader.basicTowers[2].name);                 // left out: absent
        Assert.Equal("没有名字", loader.basicTowers[2].introduction); // the unknown member beside it is ignored
        Bullet.Basic cannon = loader.basicBullets[3];
        Assert.Equal((3, 8f, 1.5f, true), (cannon.id, cannon.moveSpeed, cannon.explodeRange, cannon.canExplode));

        Assert.Equal(5, Restriction.restrictions.Count);
        Restriction last = Restriction.restrictions[4];
        Assert.Equal(("AdvancedFunction", 1, "Aristocrat", 1f, false),
            (last.function.type, last.function.id, last.requirement.type, last.requirement.value, last.isAccomplished));
        // The count is not in the file; it follows from the number of names, here 3.
        Assert.Equal(3, Buff.amount);
        Assert.Equal(["金币掉落", "经验掉落", "塔经验掉落"], Buff.name);

        Assert.Equal(2, Antique.antiques[3].basicBuffDetails.Count);
        Assert.Equal((1, 0.02f), (Antique.antiques[3].basicBuffDetails[1].id, Antique.antiques[3].basicBuffDetails[1].value));
        Assert.Empty(Antique.antiques[8].basicBuffDetails);       // left out: an antique without buffs
        Assert.All(Antique.antiques, a => Assert.Null(a.actualBuffDetails)); // never taken from the file
        Assert.Equal(0, Antique.antiques[9].antiqueDataDetail.amount);

        Assert.Equal([100f, 300f, 1000f], Aristocrat.aristocrats.Select(r => r.upgradeExp));
        Assert.Equal([0, 1, 2], Aristocrat.aristocrats.Select(r => r.id));
        Quest kills = Quest.quests[0];
        Assert.Equal(("KillEnemy", 0, 0, 2), (kills.type, kills.specialId, kills.refreshType, kills.questStages.Count));
        Assert.Equal((20f, 50f), (kills.questStages[1].reward, kills.questStages[1].need));
        Assert.Equal(0, Quest.quests[5].questDataDetail.stage);
    }

    /// <summary>
    /// The save knows 3 towers while the file has 4. The loader must append rather than rebuild:
    /// levels 5, 2 and 7 stay on the same objects, and the fourth record starts at level 0.
    /// </summary>
    [Fact]
    public void A_save_with_fewer_tower_records_keeps_them_and_gets_a_new_one_for_the_missing_tower()
    {
        var player = new PlayerData();
        player.towerData.towerDataDetails.AddRange([new() { level = 5, exp = 1f }, new() { level = 2 }, new() { level = 7 }]);
        // A separate list holding the same objects, taken before the load, since the loader adds
        // to the player's own list.
        List<PlayerData.TowerData.TowerDataDetail> saved = [.. player.towerData.towerDataDetails];

        DefinitionLoader loader = new DefinitionSet().Loader();
        loader.Load(player);

        Assert.Equal(4, player.towerData.towerDataDetails.Count);
        for (int i = 0; i < 3; i++) Assert.Same(saved[i], loader.basicTowers[i].towerDataDetail);
        Assert.Equal([5, 2, 7, 0], player.towerData.towerDataDetails.Select(t => t.level));
        Assert.Same(player.towerData.towerDataDetails[3], loader.basicTowers[3].towerDataDetail);
    }

    /// <summary>
    /// The opposite case: 12 saved records against 10 antiques. Records 0 to 9 attach to
    /// definitions, while the last two, with amounts 11 and 12, have none and must still survive
    /// the next save.
    /// </summary>
    [Fact]
    public void Antique_records_beyond_the_antique_file_stay_in_the_record_and_its_save()
    {
        var player = new PlayerData();
        for (int i = 0; i < 12; i++) player.antiqueData.antiqueDataDetails.Add(new() { amount = i + 1 });
        List<PlayerData.AntiqueData.AntiqueDataDetail> saved = [.. player.antiqueData.antiqueDataDetails];

        new DefinitionSet().Loader().Load(player);

        Assert.Equal(saved, player.antiqueData.antiqueDataDetails);
        for (int k = 0; k < 10; k++) Assert.Same(saved[k], Antique.antiques[k].antiqueDataDetail);
        // Goes through text and back, to show that the two unattached records are written out as
        // well as kept in memory.
        PlayerData reread = JsonText.Read<PlayerData>(JsonText.Write(player));
        Assert.Equal(Enumerable.Range(1, 12), reread.antiqueData.antiqueDataDetails.Select(a => a.amount));
    }

    /// <summary>
    /// Covers nulls at three depths: a whole part, a list inside a part, and an element inside a
    /// list. Attaching definitions needs real objects at each, so completion has to come first.
    /// </summary>
    [Fact]
    public void A_save_with_null_parts_is_completed_before_the_definitions_attach()
    {
        PlayerData player = JsonText.Read<PlayerData>(
            "{\"basicData\":null,\"towerData\":{\"towerSlotContainIds\":null,\"towerDataDetails\":null},\"questData\":null," +
            "\"antiqueData\":{\"antiqueDataDetails\":[null,{\"amount\":2}]},\"advancedFunctionData\":{\"unlocks\":null}," +
            "\"towerExpData\":{\"towerExpSlotDetails\":[null]}}");

        new DefinitionSet().Loader().Load(player);

        Assert.Equal(1, player.basicData.level);
        Assert.Empty(player.towerData.towerSlotContainIds);
        Assert.Empty(player.advancedFunctionData.unlocks);
        Assert.Equal(4, player.towerData.towerDataDetails.Count);
        Assert.Equal(6, player.questData.questDataDetails!.Count);
        // The saved list was null followed by an amount of 2. The null becomes a new record with
        // amount 0 in the same place, so the 2 still belongs to antique 1, and the third entry is
        // one added for the file's remaining antiques.
        Assert.Equal([0, 2, 0], player.antiqueData.antiqueDataDetails.Take(3).Select(a => a.amount));
        Assert.NotNull(player.towerExpData.towerExpSlotDetails![0]);
    }

    /// <summary>
    /// The log shows each record as JSON at the moment it was read. Models and sprites appear as
    /// null there because they are set later, although the id and progress record are already in
    /// place.
    /// </summary>
    [Fact]
    public void Every_record_is_logged_as_read_before_its_model_and_sprite_are_set()
    {
        var set = new DefinitionSet();
        set.Loader().Load(new PlayerData());

        // One line per record in file order, except the buff names, which share a single line.
        // That puts enemies at 0 to 2, towers at 3 to 6, bullets at 7 to 10, restrictions at 11 to
        // 15, buff names at 16, antiques at 17 to 26, ranks at 27 to 29 and quests at 30 to 35.
        Assert.Equal(3 + 4 + 4 + 5 + 1 + 10 + 3 + 6, set.Lines.Count);
        Assert.Equal("{\"attribute\":{\"values\":[100.0,10.0,2.0]},\"id\":0,\"model\":null}", set.Lines[0]);
        Assert.Equal(
            "{\"attribute\":{\"values\":[12.0,2.0,1.2,4.5]},\"id\":0,\"name\":\"箭塔\",\"introduction\":\"基础防御塔\"," +
            "\"towerDataDetail\":{\"level\":0,\"exp\":0.0},\"sprite\":null,\"model\":null}", set.Lines[3]);
        Assert.Equal("{\"moveSpeed\":8.0,\"explodeRange\":1.5,\"id\":3,\"canExplode\":true}", set.Lines[10]);
        Assert.Equal(
            "{\"function\":{\"type\":\"Tower\",\"id\":0},\"requirement\":{\"type\":\"PlayerLevel\",\"value\":1.0},\"isAccomplished\":false}",
            set.Lines[11]);
        Assert.Equal("[\"金币掉落\",\"经验掉落\",\"塔经验掉落\"]", set.Lines[16]);
        Assert.Equal(
            "{\"id\":9,\"basicBuffDetails\":[{\"id\":2,\"value\":0.2}],\"actualBuffDetails\":null,\"antiqueDataDetail\":{\"amount\":0},\"sprite\":null,\"name\":null}",
            set.Lines[26]);
        Assert.Equal("{\"id\":1,\"buffDetails\":[{\"id\":0,\"value\":0.1}],\"upgradeExp\":300.0}", set.Lines[28]);
        Assert.Equal(
            "{\"questDataDetail\":{\"stage\":0,\"process\":0.0,\"refreshTime\":\"0001-01-01T00:00:00\",\"hasClaimed\":false}," +
            "\"id\":1,\"specialId\":1,\"refreshType\":0,\"type\":\"Money\",\"questStages\":[{\"reward\":5.0,\"need\":1000.0}],\"name\":null}",
            set.Lines[31]);
    }

    /// <summary>
    /// One faulty input with the expected outcome. Each message part must occur in the exception's
    /// message; Element is the index of the faulty element, or null when the fault concerns the
    /// file as a whole.
    /// </summary>
    public record Broken(string Name, Action<DefinitionSet> Break, string[] MessageParts, int? Element)
    {
        /// <summary>
        /// Gives the test runner a short name per case instead of the record's full member listing.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Returns an action that runs inside the set's constructor, in time for the files to be built
    /// from the new text. A misspelt file name would only add an unused entry, and the load would
    /// then succeed.
    /// </summary>
    private static Action<DefinitionSet> Replace(string file, string text) => set => set.Texts[file] = text;

    /// <summary>
    /// Lines and columns count from 1, and columns count characters: in the buff name case null
    /// stands at column 10, after a four-character Chinese name in quotes, a comma and a space. A
    /// wrong value is located at the value, so "fast" is reported at column 17, not at its member
    /// name. For a list that is too short the element is the first one without a partner, so 3
    /// enemies with 2 models give element 2.
    /// </summary>
    public static TheoryData<Broken> BrokenContent => new()
    {
        new("missing file",
            set => set.Files = [.. DefinitionLoader.FileNames.Select(n => n == "antiques.json"
                ? TextResource.FromFile(Path.Combine(TestEngine.TempFolder(), n))
                : TextResource.FromString(n, set.Texts[n]))],
            ["antiques.json: the definition file was not found"], null),
        new("fewer than 8 files",
            set => set.Files = [.. DefinitionLoader.FileNames.Take(7).Select(n => TextResource.FromString(n, set.Texts[n]))],
            ["quests.json: the scene assigns 7 of the data loader's 8 definition files"], null),
        new("not an array", Replace("towers.json", "\n  {\"name\": \"箭塔\"}"), ["towers.json: line 2, column 3: "], null),
        new("empty file", Replace("restrictions.json", ""), ["restrictions.json: line 1, column 1: "], null),
        new("broken JSON", Replace("aristocrats.json", "[\n  { \"upgradeExp\": 100 },\n  { \"upgradeExp\" 300 }\n]"),
            ["aristocrats.json: line 3, column "], null),
        new("element of the wrong type",
            Replace("bullets.json", "[\n  {\"moveSpeed\": 12.0, \"explodeRange\": 0.0, \"canExplode\": false},\n  {\"moveSpeed\": \"fast\"}\n]"),
            ["bullets.json: line 3, column 17: element 1 cannot be read as Bullet.Basic: ", "moveSpeed"], 1),
        new("null element", Replace("enemies.json", "[null]"), ["enemies.json: line 1, column 2: element 0 "], 0),
        new("enemy without attribute", Replace("enemies.json", "[\n  {\"attribute\": {\"values\": [1, 2, 3]}},\n  {\"id\": 1}\n]"),
            ["enemies.json: line 3, column 3: element 1 has no attribute"], 1),
        new("attribute without values", Replace("towers.json", "[{\"attribute\": {}, \"name\": \"x\"}]"),
            ["towers.json: line 1, column 2: element 0: attribute has no values"], 0),
        new("three tower attributes", Replace("towers.json", "[{\"attribute\": {\"values\": [1, 2, 3]}}]"),
            ["towers.json", "element 0: attribute.values holds 3 numbers, expected exactly 4"], 0),
        new("four enemy attributes", Replace("enemies.json", "[{\"attribute\": {\"values\": [1, 2, 3, 4]}}]"),
            ["enemies.json", "element 0: attribute.values holds 4 numbers, expected exactly 3"], 0),
        new("buff name that is not a string", Replace("buffNames.json", "[\"金币掉落\", null]"),
            ["buffNames.json: line 1, column 10: element 1 "], 1),
        new("quest without stages", Replace("quests.json", "[{\"type\": \"Money\", \"questStages\": []}]"),
            ["quests.json: line 1, column 2: element 0 has no questStages"], 0),
        new("null buff detail", Replace("antiques.json", "[{\"basicBuffDetails\": [null]}]"),
            ["antiques.json", "element 0: basicBuffDetails[0] is null"], 0),
        new("short enemy model list", set => set.EnemyModels = DefinitionSet.Models("enemy", 2),
            ["enemies.json has 3 enemies but the scene's enemy model list holds 2"], 2),
        new("short tower sprite list", set => set.TowerSprites = DefinitionSet.Sprites("tower", 3),
            ["towers.json has 4 towers but the scene's tower sprite list holds 3"], 3),
        new("short antique sprite list", set => set.AntiqueSprites = [],
            ["antiques.json has 10 antiques but the scene's antique sprite list holds 0"], 0),
    };

    /// <summary>
    /// Besides the expected parts, each message must begin with the file name that the exception
    /// also carries, so that callers and readers of the text agree on which file is at fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_with_one_exception_naming_the_file_and_place(Broken broken)
    {
        // Only the building of the set stays outside the assertion; the loader's constructor is
        // inside it together with Load, so a fault may be raised by either.
        var set = new DefinitionSet(broken.Break);
        ContentException e = Assert.Throws<ContentException>(() => set.Loader().Load(new PlayerData()));
        foreach (string part in broken.MessageParts) Assert.Contains(part, e.Message);
        Assert.StartsWith(e.FileName, e.Message);
        Assert.Equal(broken.Element, e.ElementIndex);
    }

    /// <summary>
    /// The rank file is broken because it comes after antiques and before quests. That makes both
    /// halves visible: towers and antiques are filled, while ranks and quests are still empty.
    /// </summary>
    [Fact]
    public void What_was_read_before_a_fault_stays_set_and_the_later_files_are_not_read()
    {
        var set = new DefinitionSet(s => s.Texts["aristocrats.json"] = "{}");
        var player = new PlayerData();
        DefinitionLoader loader = set.Loader();

        ContentException e = Assert.Throws<ContentException>(() => loader.Load(player));

        // The text is an object where an array is expected, so the fault is placed at its first
        // character.
        Assert.Equal((1, 1), (e.Line, e.Column));
        Assert.Equal(4, loader.basicTowers.Count);
        Assert.Equal(10, Antique.antiques.Count);
        Assert.Equal(10, player.antiqueData.antiqueDataDetails.Count);
        Assert.Empty(Aristocrat.aristocrats);
        Assert.Empty(Quest.quests);
        // No quest progress may be created when the quest file was not reached, even though the
        // antique records were already added to the same player.
        Assert.Empty(player.questData.questDataDetails!);
    }
}
