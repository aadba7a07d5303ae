using Game.Battle;
using Game.Effects;
using Platform.Scene;

namespace Game.Ui;

/// <summary>
/// Shows the "新" badge of a tray card while its kind is news, and of a menu button while its function
/// is (<see cref="UnlockNews"/>). The badges are the cards' and buttons' children named <see cref="BadgeName"/>.
/// </summary>
[ViewOnly]
public sealed class NewBadges : Behaviour
{
    public const string BadgeName = "NewBadge";

    public List<GameObject> menuSlots = [];

    private readonly List<GameObject?> cardBadges = [];
    private readonly List<GameObject?> menuBadges = [];
    private readonly List<MenuSlot?> menuControls = [];

    protected override void OnFixedStep()
    {
        UnlockNews news = UnlockNews.Of(Engine);
        if (GameManager.instance is { isInitialized: true } game)
        {
            List<TowerCardShow> cards = game.towerExpShows;
            while (cardBadges.Count < cards.Count) cardBadges.Add(cards[cardBadges.Count].Owner.Find(BadgeName));
            // Only what is unlocked now: news kept from before a save was deleted waits for the unlock again.
            for (int i = 0; i < cardBadges.Count; i++) cardBadges[i]?.SetActive(news.IsNewTower(i) && i < game.totalUnlockTower);
        }
        while (menuBadges.Count < menuSlots.Count)
        {
            menuBadges.Add(menuSlots[menuBadges.Count].Find(BadgeName));
            menuControls.Add(menuSlots[menuControls.Count].GetComponent<MenuSlot>());
        }
        for (int i = 0; i < menuBadges.Count; i++) menuBadges[i]?.SetActive(news.IsNewFunction(i) && menuControls[i] is { IsUnlocked: true });
    }
}
