using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Settings;

/// <summary>
/// "settings.json" in the data folder: one JSON object with a section per subsystem. A missing file
/// is created with the defaults its readers ask for; a file that cannot be read is kept aside under a
/// dated name and replaced by the defaults. Environment variables override single values without
/// being written back. Values are never written to the log, so tokens stay out of it.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Prefix of the overriding environment variables: IDLETD_SECTION_KEY, e.g. IDLETD_ONLINE_CLIENT_TOKEN.</summary>
    public const string EnvironmentPrefix = "IDLETD_";

    private readonly JsonObject root;
    private readonly Func<string, string?> environment;
    private bool changed;

    private SettingsFile(string path, JsonObject root, bool changed, Action<string> log, Func<string, string?> environment)
    {
        FilePath = path;
        this.root = root;
        this.changed = changed;
        Log = log;
        this.environment = environment;
    }

    public string FilePath { get; }

    internal Action<string> Log { get; }

    /// <summary>
    /// Reads the file in <paramref name="dataFolder"/>. <paramref name="environment"/> looks up an
    /// environment variable (the process's own by default); <paramref name="clock"/> dates a kept-aside file.
    /// </summary>
    public static SettingsFile Load(string dataFolder, Action<string> log, Func<string, string?>? environment = null, TimeProvider? clock = null)
    {
        string path = Path.Combine(dataFolder, FileName);
        environment ??= Environment.GetEnvironmentVariable;
        if (!File.Exists(path)) return new SettingsFile(path, [], true, log, environment);

        string? reason;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) is JsonObject parsed)
                return new SettingsFile(path, parsed, false, log, environment);
            reason = "it is not one JSON object";
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        string? kept = KeepAside(path, clock ?? TimeProvider.System);
        log(kept is null
            ? $"{FileName} could not be read ({reason}) nor moved aside; using the defaults for this run."
            : $"{FileName} could not be read ({reason}); kept it as {Path.GetFileName(kept)} and using the defaults.");
        return new SettingsFile(path, [], kept is not null, log, environment);
    }

    /// <summary>The section <paramref name="name"/>; values its readers ask for and do not find are added with their defaults.</summary>
    public SettingsSection Section(string name)
    {
        switch (root[name])
        {
            case JsonObject section:
                return new SettingsSection(this, name, section, true);
            case null when !root.ContainsKey(name):
                var created = new JsonObject();
                root[name] = created;
                changed = true;
                return new SettingsSection(this, name, created, true);
            default:
                Log($"{FileName}: \"{name}\" is not a JSON object; using the defaults of that section.");
                return new SettingsSection(this, name, [], false);
        }
    }

    /// <summary>Writes the file when defaults were added to it; a failure is logged and the game goes on.</summary>
    public void SaveIfChanged()
    {
        if (!changed) return;
        try
        {
            Write();
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"{FileName} could not be written ({e.Message}); the settings hold for this run only.");
        }
    }

    internal void MarkChanged() => changed = true;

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

    private void Write()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = FilePath + ".tmp";
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        byte[] bytes = new UTF8Encoding(false).GetBytes(root.ToJsonString(options) + "\n");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private static string? KeepAside(string path, TimeProvider clock)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"settings-unreadable-{stamp}.json");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"settings-unreadable-{stamp}-{n}.json");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
