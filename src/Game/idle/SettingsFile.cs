/*
 * Loads and saves the idle game's window and game settings as JSON. Load builds the object and
 * runs Read, which parses the whole file into document and turns two of its sections into typed
 * settings, checking value by value so that one bad entry costs only itself. Callers change the
 * properties of Window and Game in place; nothing reaches the disk until Save copies them into
 * document and writes it out. Problems go to the log delegate instead of being thrown for the
 * failures handled here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Idle;

/// <summary>
/// The "window" and "game" sections of "settings.json" in the data folder. A bad value is named in the
/// log and its default used; a file that is not a JSON object is kept aside under a dated name and
/// defaults are used. Saving replaces the file atomically and keeps every other section as it was.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private Action<string> log;
    /// <summary>
    /// The whole parsed root, not just the two sections used here, because Save writes this object
    /// back and other sections survive only by staying in it. It stays empty when the file is
    /// missing or unreadable.
    /// </summary>
    private JsonObject document = [];

    public SettingsFile(string dataFolder, Action<string> log)
    {
        Folder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>Where problems are reported; a host that loads the file before its log exists points it there later.</summary>
    public Action<string> Log
    {
        get => log;
        set => log = value;
    }

    public string FilePath { get; }

    public WindowSettings Window { get; private set; } = new();

    public GameSettings Game { get; private set; } = new();

    /// <summary>Reads the file (a missing file gives the defaults).</summary>
    public static SettingsFile Load(string dataFolder, Action<string> log)
    {
        var file = new SettingsFile(dataFolder, log);
        file.Read();
        return file;
    }

    private void Read()
    {
        // A first start is no problem to report: nothing is logged, and the property initialisers
        // supply the defaults.
        if (!File.Exists(FilePath)) return;
        JsonObject? root;
        try
        {
            // The cast gives null for valid JSON of another kind, such as an array or a bare null,
            // which raises no exception and so needs its own check below.
            root = JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            KeepAside(e.Message);
            return;
        }
        if (root is null)
        {
            KeepAside("it does not hold a JSON object");
            return;
        }
        document = root;
        Window = ReadWindow(Section("window"));
        Game = ReadGame(Section("game"));
    }

    /// <summary>
    /// A missing section and an explicit JSON null both return null silently; another kind of
    /// value, such as a number, returns null after a log line.
    /// </summary>
    private JsonObject? Section(string name)
    {
        JsonNode? node = document[name];
        if (node is null or JsonObject) return (JsonObject?)node;
        log($"Settings: \"{name}\" is not an object; using its defaults.");
        return null;
    }

    private WindowSettings ReadWindow(JsonObject? s)
    {
        // A fresh instance supplies the fallbacks, so the defaults are defined only in the
        // settings class.
        var d = new WindowSettings();
        if (s is null) return d;
        return new WindowSettings
        {
            Width = Int(s, "window", "width", d.Width, v => v >= WindowSettings.MinWidth && v <= 16384),
            Height = Int(s, "window", "height", d.Height, v => v >= WindowSettings.MinHeight && v <= 16384),
            X = NullableInt(s, "window", "x"),
            Y = NullableInt(s, "window", "y"),
            Fullscreen = Bool(s, "window", "fullscreen", d.Fullscreen),
            AntiAliasing = Bool(s, "window", "antiAliasing", d.AntiAliasing),
            UiScale = Int(s, "window", "uiScale", d.UiScale, v => Array.IndexOf(WindowSettings.UiScales, v) >= 0),
        };
    }

    private GameSettings ReadGame(JsonObject? s)
    {
        var d = new GameSettings();
        if (s is null) return d;
        return new GameSettings
        {
            Speed = Int(s, "game", "speed", d.Speed, v => Array.IndexOf(GameSettings.Speeds, v) >= 0),
            OfflineCapHours = Number(s, "game", "offlineCapHours", d.OfflineCapHours,
                v => v >= 0 && v <= GameSettings.MaxOfflineCapHours),
        };
    }

    /// <summary>
    /// An absent or null key takes the fallback silently. A width of 800 fails the minimum of 1024
    /// in both attempts below, so it is logged and becomes 1280.
    /// </summary>
    private int Int(JsonObject s, string section, string key, int fallback, Func<int, bool> valid)
    {
        if (s[key] is null) return fallback;
        if (s[key] is JsonValue v && v.TryGetValue(out int i) && valid(i)) return i;
        // Accepts whole numbers written in another form: 1280.0 is not read as an int but passes
        // here as 1280, while 1280.5 fails the Floor test. The range test must precede the cast,
        // which would not give a meaningful int for a larger value.
        if (s[key] is JsonValue w && w.TryGetValue(out double dbl) && dbl == Math.Floor(dbl) && dbl is >= int.MinValue and <= int.MaxValue && valid((int)dbl))
            return (int)dbl;
        Bad(section, key, s[key], fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private int? NullableInt(JsonObject s, string section, string key)
    {
        if (s[key] is null) return null;
        // Negative positions are valid, for instance -1920 on a monitor left of the main one. The
        // limit of 100,000 either way also keeps the cast within int range.
        if (s[key] is JsonValue v && v.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) <= 100_000) return (int)d;
        Bad(section, key, s[key], "none");
        return null;
    }

    private bool Bool(JsonObject s, string section, string key, bool fallback)
    {
        if (s[key] is null) return fallback;
        // Only JSON true and false pass; the string "true" or the number 1 is reported and
        // replaced.
        if (s[key] is JsonValue v && v.TryGetValue(out bool b)) return b;
        Bad(section, key, s[key], fallback ? "true" : "false");
        return fallback;
    }

    private double Number(JsonObject s, string section, string key, double fallback, Func<double, bool> valid)
    {
        if (s[key] is null) return fallback;
        // Fractions are kept, unlike in Int. Infinity and NaN are turned away before the caller's
        // range check runs.
        if (s[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && valid(d)) return d;
        Bad(section, key, s[key], fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// The value is logged as JSON, so a string keeps its quotes and "1280" can be told from the
    /// number 1280.
    /// </summary>
    private void Bad(string section, string key, JsonNode? value, string fallback) =>
        log($"Settings: {section}.{key} = {value?.ToJsonString() ?? "null"} is not allowed; using {fallback}.");

    private void KeepAside(string reason)
    {
        string stamp = TimeProvider.System.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(Folder, $"settings-unreadable-{stamp}.json");
        // The stamp is only exact to the second, so a second bad file within it gets -1, then -2.
        // A free name is needed because File.Move without an overwrite flag throws when the target
        // exists.
        for (int n = 1; File.Exists(target); n++) target = Path.Combine(Folder, $"settings-unreadable-{stamp}-{n}.json");
        try
        {
            File.Move(FilePath, target);
            log($"Settings file {FileName} could not be read ({reason}); it was kept as {Path.GetFileName(target)} and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed move is only logged, so loading still completes with defaults.
            log($"Settings file {FileName} could not be read ({reason}) nor set aside ({e.Message}); defaults are used.");
        }
    }

    /// <summary>Writes both sections (other sections unchanged); a failure is logged and the old file stays.</summary>
    public bool Save()
    {
        // Replaces the section as a whole, so keys in it that are not listed here are dropped. A
        // null X or Y is written as JSON null, which NullableInt reads back as null.
        document["window"] = new JsonObject
        {
            ["width"] = Window.Width,
            ["height"] = Window.Height,
            ["x"] = Window.X,
            ["y"] = Window.Y,
            ["fullscreen"] = Window.Fullscreen,
            ["antiAliasing"] = Window.AntiAliasing,
            ["uiScale"] = Window.UiScale,
        };
        document["game"] = new JsonObject
        {
            ["speed"] = Game.Speed,
            ["offlineCapHours"] = Game.OfflineCapHours,
        };
        try
        {
            // GetBytes adds no byte order mark. Only I/O and access failures become a false
            // result.
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not write the settings file {FilePath}: {e.Message}");
            return false;
        }
    }
}
