namespace Platform.Core;

/// <summary>A named vertical two-colour preset for rich-text labels.</summary>
public sealed record ColorGradient(string Name, Color Top, Color Bottom);
