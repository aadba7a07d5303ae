using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// A tower card under the tray: a plain holder of widgets by position (see <see cref="TowerCardRoles"/>)
/// that the battle manager writes through a <see cref="TowerCardView"/> while a level is fought.
/// </summary>
public sealed class TowerCardShow : Component
{
    public List<GameObject> UIObjects = [];
    public List<Label> UITexts = [];
    public List<Slider> UISliders = [];
    public List<Label> SliderTexts = [];
}
