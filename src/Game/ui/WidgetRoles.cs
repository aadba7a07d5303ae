namespace Game.Ui;

/// <summary>
/// The role of every position in the screens' widget lists, shared by the scene builders that fill
/// the lists and the panels that read them.
/// </summary>
public static class WidgetRoles
{
    /// <summary>Panel ids: positions in <see cref="UIManager.UIPanels"/>; menu slot i opens panel i.</summary>
    public static class Panels
    {
        public const int Tower = 0, Antique = 1, Quest = 2, Aristocrat = 3;
        public const int Count = 4;
    }

    /// <summary>Lists of every list panel (<see cref="GeneralShow"/>).</summary>
    public static class ListPanel
    {
        /// <summary>In <see cref="GeneralShow.UIRectTransforms"/>: the parent of the rows.</summary>
        public const int RowParent = 0;

        /// <summary>In <see cref="GeneralShow.UITemplates"/>: the row template.</summary>
        public const int RowTemplate = 0;
    }

    /// <summary>A tower card (<see cref="TowerSingleShow"/>).</summary>
    public static class TowerCard
    {
        public const int Name = 0, Power = 1, Introduction = 2, Level = 3;

        /// <summary>Attribute k's name is text <c>AttributeName + 2k</c>, its value the text after it.</summary>
        public const int AttributeName = 4, AttributeValue = 5;
        public const int Texts = 12;

        /// <summary>For <c>_type</c> 0 (the short card): the level text.</summary>
        public const int ShortLevel = 1;

        public const int Sprite = 0;
        public const int Exp = 0;
    }

    /// <summary>An antique card (<see cref="AntiqueSingleShow"/>).</summary>
    public static class AntiqueCard
    {
        public const int Amount = 0;
        public const int Sprite = 0;

        public static int BuffName(int row) => 2 * row + 1;

        public static int BuffValue(int row) => 2 * row + 2;

        /// <summary>The antique's name: the text after the last of <paramref name="rows"/> buff rows.</summary>
        public static int Name(int rows) => 2 * rows + 1;
    }

    /// <summary>The aristocrat panel (<see cref="AristocratSingleShow"/>).</summary>
    public static class AristocratPanel
    {
        public const int Rank = 0;
        public const int Standing = 0;
        public const int BuffRows = 30;
    }

    /// <summary>A quest row (<see cref="QuestSingleShow"/>).</summary>
    public static class QuestRow
    {
        public const int Type = 0;

        /// <summary>The quest's name from the content, saying what it counts.</summary>
        public const int Name = 1;
        public const int Stages = 0, Progress = 1;
        public const int Claim = 0;
        public const int Cover = 0;
    }

    /// <summary>A token display (<see cref="TokenSingleShow"/>): tier k has text k and node k.</summary>
    public static class Token
    {
        public const int Tiers = 5;

        /// <summary>The first reward the display cannot show.</summary>
        public const float Limit = 100000f;
    }
}
