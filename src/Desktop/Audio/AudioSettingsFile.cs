/*
 * Loads and saves the sound settings as one section of a JSON file that holds other sections too.
 * Load and Save both start from ReadRoot, which gives the parsed root object or null and has
 * SetAside move away a file that does not parse to an object. Load then checks each value by
 * itself through ReadVolume and ReadBool, so one bad value does not cost the others. Save changes
 * its own section in the freshly read root and swaps the result in through a temporary file.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Audio;

namespace Desktop.Audio;

/// <summary>
/// The "audio" section of "settings.json" in the data folder. Other sections are kept as they are.
/// A file that cannot be read is set aside under a dated name and the defaults apply; a bad value is
/// named in the log and defaulted. Writes replace the file atomically.
/// </summary>
internal sealed class AudioSettingsFile(string folder, Action<string> log, TimeProvider? clock = null)
{
    public const string FileName = "settings.json";
    public const string Section = "audio";

    /// <summary>
    /// On the right, clock is the constructor parameter; in the methods the name means this field,
    /// which is never null.
    /// </summary>
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    public string FilePath { get; } = Path.Combine(folder, FileName);

    public AudioSettings Load()
    {
        JsonObject? root = ReadRoot();
        // A missing section and a JSON null both arrive here as null and give the defaults without
        // a log line.
        if (root?[Section] is not JsonNode node) return AudioSettings.Default;
        if (node is not JsonObject audio)
        {
            log($"{FileName}: \"{Section}\" must be an object; using the default sound settings");
            return AudioSettings.Default;
        }
        AudioSettings d = AudioSettings.Default;
        return new AudioSettings
        {
            EffectsVolume = ReadVolume(audio, "effectsVolume", d.EffectsVolume),
            MusicVolume = ReadVolume(audio, "musicVolume", d.MusicVolume),
            Muted = ReadBool(audio, "muted", d.Muted),
            MusicEnabled = ReadBool(audio, "musicEnabled", d.MusicEnabled),
        };
    }

    /// <summary>Writes <paramref name="settings"/> into the audio section; failures are logged, never thrown.</summary>
    public bool Save(AudioSettings settings)
    {
        // Stands outside the try, so a null argument reaches the caller as an exception.
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            // Read again on each save, so that changes made to other sections since Load survive.
            JsonObject root = ReadRoot() ?? [];
            // Rounding hides the float's widening to double: 0.7f would otherwise be written as
            // 0.699999988079071.
            root[Section] = new JsonObject
            {
                ["effectsVolume"] = Math.Round(settings.EffectsVolume, 3),
                ["musicVolume"] = Math.Round(settings.MusicVolume, 3),
                ["muted"] = settings.Muted,
                ["musicEnabled"] = settings.MusicEnabled,
            };
            Directory.CreateDirectory(folder);
            // In the same folder as the target, so the move below is a rename within one volume.
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer buffers, so it is disposed before the stream is flushed to disk; the
                // move comes only after both.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not save the sound settings to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's object; null when there is none or it could not be read (then it is set aside).</summary>
    private JsonObject? ReadRoot()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return null;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not read {FilePath}: {e.Message}; using the default sound settings");
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject root) return root;
            // Reached by valid JSON of another kind, such as an array or a bare null.
            SetAside("it is not a JSON object");
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
        }
        return null;
    }

    private void SetAside(string reason)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"settings-unreadable-{stamp}.json");
        // A name already taken gets a counter: the second file set aside within one second ends in
        // -2, the third in -3.
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"settings-unreadable-{stamp}-{n}.json");
        try
        {
            File.Move(FilePath, target);
            log($"{FileName} could not be read ({reason}); kept as {Path.GetFileName(target)}, using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be read ({reason}) nor set aside ({e.Message}); using the defaults");
        }
    }

    private float ReadVolume(JsonObject audio, string name, float fallback)
    {
        if (audio[name] is not JsonNode node) return fallback;
        // A quoted "0.5" fails TryGetValue, and an infinite result fails IsFinite; both get the
        // fallback, not a clamped value.
        if (node is JsonValue value && value.TryGetValue(out double v) && double.IsFinite(v))
        {
            if (v is >= 0 and <= 1) return (float)v;
            // A finite number out of range keeps its direction: 1.5 becomes 1 and -0.2 becomes 0.
            float clamped = (float)Math.Clamp(v, 0, 1);
            log($"{FileName}: {Section}.{name} must be from 0 to 1, got {v.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}");
            return clamped;
        }
        log($"{FileName}: {Section}.{name} must be a number from 0 to 1, got {node.ToJsonString()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private bool ReadBool(JsonObject audio, string name, bool fallback)
    {
        if (audio[name] is not JsonNode node) return fallback;
        // Accepts only the JSON literals true and false; 1 or "true" is logged and gives the
        // fallback.
        if (node is JsonValue value && value.TryGetValue(out bool b)) return b;
        log($"{FileName}: {Section}.{name} must be true or false, got {node.ToJsonString()}; using {(fallback ? "true" : "false")}");
        return fallback;
    }
}
