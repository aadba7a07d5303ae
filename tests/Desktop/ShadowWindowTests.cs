using System.Numerics;
using Game.Battle;
using Tests.Game;

namespace Tests.Desktop;

/// <summary>The soft shadows as drawn by the real window.</summary>
public class ShadowWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_tray_tower_darkens_its_pedestal_on_the_side_away_from_the_light_only()
    {
        // The light comes from the back right: the shadow falls to the front left of the tower.
        (Vector2 shaded, Vector2 lit) = PedestalPoints(trayPlace: 0, new Vector3(-0.75f, 0.05f, 0.55f), new Vector3(0.8f, 0.05f, 0.55f));
        string dir = TestEngine.TempFolder();
        PngImage image = DesktopProcess.GameSceneShot(dir, Timeout);
        float dark = Brightness(image, shaded), light = Brightness(image, lit);
        Assert.True(dark < light * 0.8f, $"The pedestal is {dark:0} in the shadow and {light:0} beside it: no shadow to see.");
        Assert.True(dark > light * 0.2f, $"The shadow is nearly black ({dark:0} against {light:0}): not a soft one.");
    }

    /// <summary>Window pixels of two points on a tray place, relative to it, in the default 1280 × 720 window.</summary>
    private static (Vector2, Vector2) PedestalPoints(int trayPlace, Vector3 a, Vector3 b)
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        GameManager m = GameManager.instance!;
        Vector3 place = m.originalTowerSlotTransforms[trayPlace].Position;
        float h = game.Engine.Screen.Height;
        Vector2 Pixel(Vector3 offset)
        {
            Vector3 s = m.mainCamera!.WorldToScreen(place + offset);
            return new Vector2(s.X, h - s.Y);
        }
        return (Pixel(a), Pixel(b));
    }

    /// <summary>Mean of R, G and B over the 5 × 5 pixels around <paramref name="at"/>.</summary>
    private static float Brightness(PngImage image, Vector2 at)
    {
        float sum = 0;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                uint p = image.Pixels[((int)at.Y + dy) * image.Width + (int)at.X + dx];
                sum += ((p >> 24) & 0xFF) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF);
                n += 3;
            }
        }
        return sum / n;
    }
}
