namespace Game.Data;

/// <summary>
/// What the scene's screens can show, checked against the definition files at load so that content
/// they cannot show stops the scene with a message naming the file and the place.
/// </summary>
/// <param name="MenuSlots">Menu slots: an "AdvancedFunction" restriction names one of them, and every function from 1 up needs one.</param>
/// <param name="RankBuffRows">Buff rows of the aristocrat panel: the most buffs a rank may list.</param>
/// <param name="RewardLimit">The first quest reward that the reward display cannot show.</param>
/// <param name="TrayPlaces">Places of the tray: place i shows tower i, so every place needs a tower.</param>
public sealed record ScreenLimits(int MenuSlots, int RankBuffRows, float RewardLimit, int TrayPlaces = 0);
