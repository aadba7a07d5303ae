namespace Game.Ui;

/// <summary>The writers of a caption and its value side by side: an attribute, a buff.</summary>
public readonly record struct NameAndValue(PolledText Name, PolledText Value);
