using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Files;

namespace Platform.Settings;

/// <summary>
/// "settings.json" in the data folder: one JSON object with a section per subsystem, loaded once per
/// engine and shared by every subsystem, which reads its section from it and writes through it. A
/// missing file is created with the defaults its readers ask for; a file that cannot be read is kept
/// aside under a dated name and replaced by the defaults. Environment variables override single values
/// without being written back. Values are never written to the log, so tokens stay out of it.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Prefix of the overriding environment variables: IDLETD_SECTION_KEY, e.g. IDLETD_ONLINE_CLIENT_TOKEN.</summary>
    public const string EnvironmentPrefix = "IDLETD_";

    private readonly JsonObject root;
    private readonly Func<string, string?> environment;
    private readonly Dictionary<string, SettingsSection> sections = [];
    private readonly bool writable;
    private bool changed;

    private SettingsFile(string path, JsonObject root, bool changed, bool writable, Action<string> log, Func<string, string?> environment)
    {
        FilePath = path;
        this.root = root;
        this.changed = changed;
        this.writable = writable;
        Log = log;
        this.environment = environment;
    }

    public string FilePath { get; }

    /// <summary>Where problems are reported; a host that loads the file before its log exists points it there later.</summary>
    public Action<string> Log { get; set; }

    /// <summary>Guards the document: sections may be read and written from more than one thread.</summary>
    internal Lock Gate { get; } = new();

    /// <summary>
    /// Reads the file in <paramref name="dataFolder"/>. <paramref name="environment"/> looks up an
    /// environment variable (the process's own by default); <paramref name="clock"/> dates a kept-aside file.
    /// </summary>
    public static SettingsFile Load(string dataFolder, Action<string> log, Func<string, string?>? environment = null, TimeProvider? clock = null)
    {
        string path = Path.Combine(dataFolder, FileName);
        environment ??= Environment.GetEnvironmentVariable;
        if (!File.Exists(path)) return new SettingsFile(path, [], true, true, log, environment);

        string? reason;
        try
        {
            if (Parse(File.ReadAllText(path, Encoding.UTF8), log, out reason) is JsonObject root)
                return new SettingsFile(path, root, false, true, log, environment);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        string? kept = KeepAside(path, clock ?? TimeProvider.System);
        log(kept is null
            ? $"{FileName} could not be read ({reason}) nor moved aside; using the defaults for this run."
            : $"{FileName} could not be read ({reason}); kept it as {Path.GetFileName(kept)} and using the defaults.");
        // A file that could not be moved aside is never overwritten: the defaults hold for this run only.
        return new SettingsFile(path, [], kept is not null, kept is not null, log, environment);
    }

    /// <summary>
    /// Settings read from <paramref name="json"/> alone, with no file behind them and no environment
    /// overrides: nothing is ever written. Text that is not one JSON object gives the defaults, and says so.
    /// </summary>
    public static SettingsFile FromText(string json, Action<string> log)
    {
        JsonObject? root = Parse(json, log, out string? reason);
        if (root is null) log($"The settings text could not be read ({reason}); using the defaults.");
        return new SettingsFile("", root ?? [], false, false, log, static _ => null);
    }

    // The document as nodes, or null with the reason it cannot be used.
    private static JsonObject? Parse(string text, Action<string> log, out string? reason)
    {
        try
        {
            var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
            JsonElement parsed;
            using (JsonDocument document = JsonDocument.Parse(text, options))
                parsed = document.RootElement.Clone();
            if (parsed.ValueKind == JsonValueKind.Object)
            {
                var repeated = new List<string>();
                var root = (JsonObject)Copy(parsed, "", repeated)!;
                foreach (string name in repeated) log($"{FileName}: {name} appears more than once; the last one is used.");
                reason = null;
                return root;
            }
            reason = "it is not one JSON object";
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON: {e.Message}";
        }
        return null;
    }

    /// <summary>The section <paramref name="name"/>; values its readers ask for and do not find are added with their defaults.</summary>
    public SettingsSection Section(string name)
    {
        lock (Gate)
        {
            if (sections.TryGetValue(name, out SettingsSection? known)) return known;
            SettingsSection section;
            switch (root[name])
            {
                case JsonObject values:
                    section = new SettingsSection(this, name, values, true);
                    break;
                case null when !root.ContainsKey(name):
                    var created = new JsonObject();
                    root[name] = created;
                    changed = true;
                    section = new SettingsSection(this, name, created, true);
                    break;
                default:
                    Log($"{FileName}: \"{name}\" is not a JSON object; using the defaults of that section.");
                    section = new SettingsSection(this, name, [], false);
                    break;
            }
            sections[name] = section;
            return section;
        }
    }

    /// <summary>
    /// Writes the whole file, every section as this run holds it, when anything was added or changed.
    /// A failure is logged and the game goes on; the next call tries again. True when the file is up to date.
    /// </summary>
    public bool SaveIfChanged()
    {
        lock (Gate)
        {
            if (!changed) return true;
            if (!writable) return false;
            try
            {
                Write();
                changed = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log($"{FileName} could not be written ({e.Message}); the settings hold for this run only.");
                return false;
            }
        }
    }

    internal void MarkChanged() => changed = true;

    /// <summary>Writes the whole file now, as this run holds it (the data folder was made again); true when it was written.</summary>
    public bool Rewrite()
    {
        lock (Gate)
        {
            changed = true;
            return SaveIfChanged();
        }
    }

    internal string? LookUpEnvironment(string section, string key) => environment(EnvironmentName(section, key));

    /// <summary>IDLETD_ + the section and the key in upper case, words split at capitals: online/clientToken → IDLETD_ONLINE_CLIENT_TOKEN.</summary>
    public static string EnvironmentName(string section, string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix);
        AppendUpperSnake(sb, section);
        sb.Append('_');
        AppendUpperSnake(sb, key);
        return sb.ToString();
    }

    private static void AppendUpperSnake(StringBuilder sb, string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && !char.IsUpper(name[i - 1])) sb.Append('_');
            sb.Append(char.IsLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        }
    }

    /// <summary>Writes the file; a data folder that is gone is not made again here (that is the host's, with its lock).</summary>
    private void Write()
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        DataFile.WriteAtomically(FilePath, root.ToJsonString(options) + "\n");
    }

    /// <summary>The element as a node; a member named twice in one object keeps its last value and is listed in <paramref name="repeated"/>.</summary>
    private static JsonNode? Copy(JsonElement element, string path, List<string> repeated)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var values = new JsonObject();
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    string name = path + member.Name;
                    if (values.ContainsKey(member.Name) && !repeated.Contains(name)) repeated.Add(name);
                    values[member.Name] = Copy(member.Value, name + ".", repeated);
                }
                return values;
            case JsonValueKind.Array:
                var items = new JsonArray();
                foreach (JsonElement item in element.EnumerateArray()) items.Add(Copy(item, path, repeated));
                return items;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element);
        }
    }

    private static string? KeepAside(string path, TimeProvider clock)
    {
        try
        {
            return DataFile.KeepAside(path, "unreadable", clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
