namespace Platform.Audio;

/// <summary>One admitted effect as the output should sound it: volume 0..1, pan −1 (left) to 1 (right), pitch factor.</summary>
public readonly record struct SoundVoice(float Volume, float Pan, float Pitch);
