/*
 * Measures how the game's readers take damaged JSON. Save, Settings and Session each build one
 * good file, have a seeded Mutator damage a copy of it for each case, write that into the case's
 * folder and read it with the game's own classes. Survives turns a thrown fault into a failed
 * case; otherwise the log lines and the copies found by Kept decide the outcome that the returned
 * AttackTally counts. A reader that gives up on a file or repairs it must leave an exact copy of
 * the damaged bytes, or the case counts as silent. ClockAttacks also uses PlayedRecord and Folder,
 * and ProcessAttacks uses Folder.
 */
using System.Text;
using System.Text.Json;
using Game.Data;
using Game.Idle;
using Game.Online;
using Platform.Audio;
using Platform.Json;
using Services;
using Platform.Settings;

namespace Bench.Attack;

/// <summary>
/// Random damage to the three files a player's progress and comfort rest on, each read as the game
/// reads it at start: the save (with a good backup beside it, as after any two saves, and alone, as
/// a save put back by hand), settings.json and session.json.
/// </summary>
internal static class FileAttacks
{
    /// <summary>
    /// Judges each case from the log text, so the phrases searched for here must stay in step with
    /// those PlayerDataStore logs. A reworded message would move its cases to another outcome
    /// without any error.
    /// </summary>
    public static AttackTally Save(int cases, string root, bool withBackup)
    {
        var tally = new AttackTally(withBackup ? "save: mutations, its backup beside it" : "save: mutations, no backup");
        PlayerData played = PlayedRecord(money: 98765.5f);
        byte[] good = Json.WriteUtf8Finite(played);
        // The older record differs only in its money, 98000 against 98765.5, which is enough to
        // tell a load from the backup apart from a load of the save.
        byte[] previous = Json.WriteUtf8Finite(PlayedRecord(money: 98000f));
        // Loaded records are written out again and compared as text, so both sides go through the
        // same writer and differences of layout in the damaged file do not count.
        string goodText = Json.Write(played);
        // A fixed seed repeats the same damage on every run as long as the good bytes stay the
        // same. The two variants have different seeds and so meet different damage.
        var mutator = new Mutator(seed: withBackup ? 19 : 17);
        for (int i = 0; i < cases; i++)
        {
            string folder = Folder(root, withBackup ? "save" : "save-alone", i);
            (byte[] bytes, string what) = mutator.Mutate(good);
            File.WriteAllBytes(Path.Combine(folder, PlayerDataStore.FileName), bytes);
            // The backup goes in undamaged; only the save itself is mutated.
            if (withBackup) File.WriteAllBytes(Path.Combine(folder, PlayerDataStore.BackupName), previous);
            var log = new List<string>();
            // Survives has counted the case already when it returns false, so going on here would
            // count it twice.
            if (!Survives(() => new PlayerDataStore(folder, log.Add).LoadOrCreate(), tally, what, out PlayerData? loaded)) continue;
            string all = string.Join("\n", log);
            bool setAside = all.Contains("could not be read", StringComparison.Ordinal);
            bool repaired = all.Contains("loaded with damage, repaired", StringComparison.Ordinal);
            // The order of the branches decides the outcome, and each case ends in one. A missing
            // copy is checked first, because it outranks whatever was loaded afterwards. Next
            // comes a new record, which is progress lost even though the file was kept. The prefix
            // "value " tested there comes from the description Mutator.OtherForm returns, so the
            // two must change together.
            if (setAside && !Kept(folder, "PlayerData-unreadable-*.json", bytes)) tally.SilentFailure("set aside, but its bytes are kept nowhere", what);
            else if (repaired && !Kept(folder, "PlayerData-repaired-*.json", bytes)) tally.SilentFailure("repaired, but its bytes are kept nowhere", what);
            else if (all.Contains("starting a new player record", StringComparison.Ordinal))
                tally.Lost(what.StartsWith("value ", StringComparison.Ordinal)
                    ? "a value of another form without a clear meaning, no backup: a new record (the file kept aside to mend by hand)"
                    : "bytes damaged past JSON, no backup: a new record (the file kept aside to mend by hand)", what);
            else if (setAside) tally.Ok(Json.Write(loaded) == Json.Write(Json.Read<PlayerData>(Encoding.UTF8.GetString(previous)))
                ? "unreadable: kept aside, the backup (one save back) loaded"
                : "unreadable: kept aside, the backup loaded with damage");
            else if (repaired) tally.Ok("loaded with damage: repaired, named in the log, the file as it was kept");
            else if (log.Count > 0) tally.Ok("loaded, a line in the log");
            else tally.Ok(Json.Write(loaded) == goodText ? "loaded unchanged (the damage was harmless)" : "loaded as written (another valid value)");
        }
        return tally;
    }

    public static AttackTally Settings(int cases, string root)
    {
        var tally = new AttackTally("settings.json: mutations");
        // Several sections with numbers, strings and booleans give the mutator values of different
        // kinds to damage.
        byte[] good = Encoding.UTF8.GetBytes("""
            {
              "window": { "width": 1600, "height": 900, "x": 40, "y": 30, "fullscreen": false, "antiAliasing": true, "uiScale": 125 },
              "game": { "speed": 2, "offlineCapHours": 12 },
              "audio": { "effectsVolume": 0.6, "musicVolume": 0.25, "muted": false, "musicEnabled": true },
              "login": { "clientId": "idletowerdefence01", "clientToken": "" },
              "compliance": { "dailyPlayMinutes": 90 }
            }
            """);
        var mutator = new Mutator(seed: 23);
        for (int i = 0; i < cases; i++)
        {
            string folder = Folder(root, "settings", i);
            (byte[] bytes, string what) = mutator.Mutate(good);
            string path = Path.Combine(folder, SettingsFile.FileName);
            File.WriteAllBytes(path, bytes);
            var log = new List<string>();
            if (!Survives(() => ReadAsTheGameDoes(folder, log), tally, what, out bool _)) continue;
            // ReadsAsObject gives a second opinion that does not depend on SettingsFile. Where it
            // finds no object, both a log line and an exact copy are required; where it finds one,
            // having read without a fault is enough.
            if (!ReadsAsObject(bytes))
            {
                if (log.Any(l => l.Contains("could not be read", StringComparison.Ordinal)) && Kept(folder, "settings-unreadable-*.json", bytes))
                    tally.Ok("unreadable: kept aside, logged, the defaults used");
                else tally.SilentFailure("unreadable, but not kept aside or not logged", what);
            }
            else tally.Ok(log.Count > 0 ? "read; what was wrong named in the log" : "read");
        }
        return tally;
    }

    public static AttackTally Session(int cases, string root)
    {
        var tally = new AttackTally("session.json: mutations");
        byte[] good = SessionFile.Serialise(new DateTime(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc));
        var mutator = new Mutator(seed: 29);
        for (int i = 0; i < cases; i++)
        {
            string folder = Folder(root, "session", i);
            (byte[] bytes, string what) = mutator.Mutate(good);
            File.WriteAllBytes(Path.Combine(folder, SessionFile.FileName), bytes);
            var log = new List<string>();
            // A null moment is a valid answer here and means the file gave none. The branches
            // below then ask for exactly one log line and a copy, so a second line about the same
            // file also counts as silent.
            if (!Survives(() => new SessionFile(folder, log.Add).ReadPlayedUpTo(), tally, what, out DateTime? read)) continue;
            if (read is not null) tally.Ok("read (perhaps another moment)");
            else if (log.Count == 1 && Kept(folder, "session-unreadable-*.json", bytes)) tally.Ok("unreadable: kept aside, one line, the save's time counts");
            else tally.SilentFailure("unreadable, but not kept aside or not logged", what);
        }
        return tally;
    }

    /// <summary>Every section the game reads at start, then the write-back.</summary>
    private static bool ReadAsTheGameDoes(string folder, List<string> log)
    {
        // The values read are dropped: what matters is whether a section throws and which lines
        // reach the log. The write-back at the end runs inside the same Survives call, so a fault
        // in saving is counted as well.
        SettingsFile file = SettingsFile.Load(folder, log.Add, _ => null);
        IdleSettings.Load(file);
        LoginSettings.Load(file);
        OnlineSettings.Load(file);
        RoomSettings.Load(file);
        AudioSettingsSection.Load(file);
        file.Section(LocalServices.ComplianceSection).GetInt("dailyPlayMinutes", 0, 0, 24 * 60);
        return file.SaveIfChanged();
    }

    /// <summary>Runs <paramref name="read"/>; a fault it throws is a failure of the case.</summary>
    private static bool Survives<T>(Func<T> read, AttackTally tally, string what, out T? value)
    {
        try
        {
            value = read();
            return true;
        }
#pragma warning disable CA1031 // any fault is a finding
        catch (Exception e)
#pragma warning restore CA1031
        {
            // The exception's type is part of the outcome, so the tally groups faults by type,
            // while the description of the damage is kept only as an example.
            tally.Failed($"reading threw {e.GetType().Name}", what);
            value = default;
            return false;
        }
    }

    /// <summary>A mid-game record: level 30, towers levelled, antiques, quests under way.</summary>
    internal static PlayerData PlayedRecord(float money)
    {
        // Everything but the money is fixed. ClockAttacks relies on that to number its saves 0, 1,
        // 2 and so on through the money and to recognise them later among the backups.
        var record = new PlayerData();
        record.basicData.level = 30;
        record.basicData.exp = 1234.5f;
        record.basicData.money = money;
        record.aristocratData.level = 2;
        record.towerData.towerSlotContainIds = [0, 1, 2, 3, -1, 0, 1, 2, 3, -1, 0, 1, 2, 3, -1, 0];
        // The four towers get levels 12 to 15 and experience 0, 3.25, 6.5 and 9.75, so a mix-up of
        // entries would show in the written text.
        for (int i = 0; i < 4; i++) record.towerData.towerDataDetails.Add(new() { level = 12 + i, exp = 3.25f * i });
        record.levelData.currentLevel = 31;
        for (int i = 0; i < 12; i++) record.antiqueData.antiqueDataDetails.Add(new() { amount = i % 4 });
        record.towerExpData.refreshCost = 40f;
        record.towerExpData.towerExpSlotDetails = [new() { type = 1, value = 55.5f, canBuy = true }, new() { type = 3, value = 20f }];
        record.advancedFunctionData.unlocks = [true, true, false, false, false];
        record.questData.questDataDetails = [new() { stage = 3, process = 777f }, new() { stage = 1, process = 12f }];
        return record;
    }

    /// <summary>
    /// Trailing commas and comments are let through. Bytes that are not valid UTF-8 become
    /// replacement characters when decoded, so one inside a string still parses. A file cut to
    /// nothing throws JsonException and gives false, and so does a root such as [] by its kind.
    /// </summary>
    private static bool ReadsAsObject(byte[] bytes)
    {
        try
        {
            var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
            using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetString(bytes), options);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The copy must match byte for byte; a file with the right name but other content does not
    /// count.
    /// </summary>
    private static bool Kept(string folder, string pattern, byte[] bytes) =>
        Directory.GetFiles(folder, pattern).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    /// <summary>
    /// A folder that exists already is accepted with whatever it holds, so a new root is needed for
    /// Kept to see only the copies of this run.
    /// </summary>
    internal static string Folder(string root, string kind, int i)
    {
        string folder = Path.Combine(root, $"{kind}-{i}");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
