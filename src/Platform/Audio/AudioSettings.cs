namespace Platform.Audio;

/// <summary>The player's sound settings. Volumes are 0 (silent) to 1 (full).</summary>
public sealed record AudioSettings
{
    public static AudioSettings Default { get; } = new();

    public float EffectsVolume { get; init; } = 0.8f;

    public float MusicVolume { get; init; } = 0.5f;

    /// <summary>Silences effects and music alike.</summary>
    public bool Muted { get; init; }

    /// <summary>Whether the background loop plays.</summary>
    public bool MusicEnabled { get; init; } = true;

    /// <summary>These settings with volumes held to 0..1 (a value that is not a number becomes the default).</summary>
    public AudioSettings Clamped() => this with
    {
        EffectsVolume = ClampVolume(EffectsVolume, Default.EffectsVolume),
        MusicVolume = ClampVolume(MusicVolume, Default.MusicVolume),
    };

    private static float ClampVolume(float value, float fallback) => float.IsNaN(value) ? fallback : Math.Clamp(value, 0f, 1f);
}
