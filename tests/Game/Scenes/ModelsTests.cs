/*
 * Checks that tower and enemy models can be told apart by shape and colour, and icons by symbol
 * and background.
 */
using Game.Scenes;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Game.Scenes;

public class ModelsTests
{
    /// <summary>
    /// Joins shape and colour of the renderers in the instantiated model, in the order they are
    /// found. Position and size are not included, so two models that differ only in those count as
    /// the same.
    /// </summary>
    private static string Signature(Engine engine, Template template)
    {
        GameObject model = template.Instantiate(engine.CreateRoot("holder"));
        return string.Join(";", model.GetComponentsInChildren<ShapeRenderer>().Select(r => $"{r.Shape}:{r.Color}"));
    }

    [Fact]
    public void Every_tower_and_enemy_kind_has_a_model_of_its_own_and_every_icon_differs()
    {
        using Engine engine = TestEngine.Create();
        foreach (List<Template> models in new[] { Models.Towers(), Models.Enemies() })
        {
            string[] signatures = [.. models.Select(m => Signature(engine, m))];
            Assert.All(signatures, s => Assert.NotEmpty(s));
            Assert.Equal(signatures.Length, signatures.Distinct().Count());
        }
        // Towers and antiques are compared within their own list, so a tower icon may equal an
        // antique icon.
        foreach (List<Sprite> sprites in new[] { Models.TowerSprites(), Models.AntiqueSprites() })
            Assert.Equal(sprites.Count, sprites.Select(s => (s.Symbol, s.Background)).Distinct().Count());
    }
}
