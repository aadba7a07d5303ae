using Platform.Core;

namespace Game.Scenes;

/// <summary>The game's colours in one place.</summary>
internal static class Palette
{
    public static readonly Color Grass = new(92, 148, 74);
    public static readonly Color GrassDark = new(70, 120, 58);
    public static readonly Color Path = new(216, 192, 140);
    public static readonly Color PathEdge = new(168, 135, 90);
    public static readonly Color Slot = new(78, 84, 96);
    public static readonly Color SlotRim = new(200, 190, 150);
    public static readonly Color Pedestal = new(120, 96, 72);
    public static readonly Color SpawnGate = new(150, 60, 160);
    public static readonly Color Goal = new(210, 60, 50);

    public static readonly Color PanelDark = new(24, 28, 40, 220);
    public static readonly Color PanelLight = new(44, 52, 72, 230);
    public static readonly Color Cover = new(16, 18, 26, 255);
    public static readonly Color TextLight = new(240, 236, 224);
    public static readonly Color TextDim = new(170, 170, 180);
    public static readonly Color Gold = new(250, 204, 72);
    public static readonly Color Gem = new(120, 210, 255);
    public static readonly Color Exp = new(120, 200, 110);
    public static readonly Color Kill = new(230, 110, 80);
    public static readonly Color BarBackground = new(30, 30, 36, 220);

    // Bar fills deep enough for the light text drawn over them (a contrast of 4.5:1 at least).
    public static readonly Color ExpFill = new(46, 118, 52);
    public static readonly Color KillFill = new(178, 64, 44);
    public static readonly Color RankFill = new(128, 84, 12);
    public static readonly Color StageFill = new(36, 104, 150);
    public static readonly Color Button = new(70, 110, 170);
    public static readonly Color ButtonWarm = new(190, 120, 50);
    public static readonly Color Mask = new(10, 10, 14, 190);

    /// <summary>A price the money does not cover.</summary>
    public static readonly Color PriceGrey = new(128, 128, 138);

    /// <summary>The opaque cover of a locked menu button: only the requirement shows on it.</summary>
    public static readonly Color MenuLock = new(22, 26, 36);
    public static readonly Color Error = new(200, 60, 60);
    public static readonly Color PanelSolid = new(24, 28, 40);
    public static readonly Color ScrollHandle = new(150, 160, 190);
    public static readonly Color Card = new(40, 46, 64);
    public static readonly Color ButtonCover = new(16, 18, 24, 170);

    /// <summary>
    /// The colour of tower kinds 0 to 3 (archer, ballista, frost, cannon): their models' main part, their
    /// bullets, and the colour each kind's damage numbers fade into. Chosen to stay apart for normal
    /// vision and under red-green colour blindness: yellow, silver, sky blue, vermilion.
    /// </summary>
    public static readonly Color[] TowerKinds = [Color.FromHex("#F2D03A"), Color.FromHex("#D0D6DE"), Color.FromHex("#3FA8F0"), Color.FromHex("#C8381E")];

    /// <summary>The light top of each kind's damage-number gradient.</summary>
    public static readonly Color[] DamageGradientTops = [Color.FromHex("#FFFBE0"), Color.FromHex("#FFFFFF"), Color.FromHex("#E6FAFF"), Color.FromHex("#FFE6C8")];

    /// <summary>
    /// The body colour of enemy models 0 to 7 (grunt, runner, armoured guard, brute, ghost, elite, then the
    /// slime and bat spares), spread in lightness and blue–yellow so that they stay apart under red-green
    /// colour blindness too.
    /// </summary>
    public static readonly Color[] EnemyKinds =
    [
        Color.FromHex("#90E938"), Color.FromHex("#6A707D"), Color.FromHex("#322DC1"), Color.FromHex("#AA8E43"),
        Color.FromHex("#EDD4FF"), Color.FromHex("#861722"), Color.FromHex("#50E3A7"), Color.FromHex("#DA69E5"),
    ];
}
