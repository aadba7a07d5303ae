namespace Platform.Scene;

/// <summary>
/// Marks a behaviour whose fixed step only brings what the player sees up to date (labels, tips,
/// badges, widgets pinned to the board) and decides nothing of the game's rules. While the engine's
/// steps are unseen (<see cref="Runtime.Engine.StepsUnseen"/>) its fixed step is left out; its other
/// hooks run as always.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ViewOnlyAttribute : Attribute;
