using Platform.Settings;

namespace Platform.Audio;

/// <summary>
/// The "audio" section of the settings file: volumes, mute and music on/off. A volume outside 0..1 is
/// held to that range, any other bad value takes its default; both are named in the log.
/// </summary>
public static class AudioSettingsSection
{
    public const string Name = "audio";

    public static AudioSettings Load(SettingsFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        SettingsSection s = file.Section(Name);
        AudioSettings d = AudioSettings.Default;
        return new AudioSettings
        {
            EffectsVolume = (float)s.GetNumber("effectsVolume", AsWritten(d.EffectsVolume), 0, 1, clamp: true),
            MusicVolume = (float)s.GetNumber("musicVolume", AsWritten(d.MusicVolume), 0, 1, clamp: true),
            Muted = s.GetBool("muted", d.Muted),
            MusicEnabled = s.GetBool("musicEnabled", d.MusicEnabled),
        };
    }

    /// <summary>Writes <paramref name="settings"/> into the section (every other one kept); failures are logged, never thrown.</summary>
    public static bool Save(SettingsFile file, AudioSettings settings)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(settings);
        AudioSettings held = settings.Clamped();
        SettingsSection s = file.Section(Name);
        s.Set("effectsVolume", AsWritten(held.EffectsVolume));
        s.Set("musicVolume", AsWritten(held.MusicVolume));
        s.Set("muted", held.Muted);
        s.Set("musicEnabled", held.MusicEnabled);
        return file.SaveIfChanged();
    }

    /// <summary>A volume as the file shows it: 0.8, not the 0.800000011920929 a float widens to.</summary>
    private static double AsWritten(float volume) => Math.Round(volume, 3);
}
