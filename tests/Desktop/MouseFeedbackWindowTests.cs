/*
 * Checks that the real window reacts to a pointer that merely rests on something, without a click.
 * A GameHost inside the test process first supplies the positions of a button and a card and the
 * tooltip's colour. A scripted window session then moves the pointer to those places and takes
 * three screenshots, which are compared by brightness and by counting pixels of that colour. This
 * works only while the window lays out its screen as the GameHost does, at the same size.
 */
using System.Numerics;
using Game.Battle;
using Game.Ui;
using Platform.Widgets;
using Tests.Game;

namespace Tests.Desktop;

/// <summary>The real window answering a resting mouse: a hovered button lights up and a tray card gets its tooltip.</summary>
public class MouseFeedbackWindowTests
{
    [BattleWindowTests.XdotoolFact]
    public void A_hovered_button_is_drawn_lighter_and_a_resting_pointer_on_a_tray_card_opens_its_tooltip()
    {
        // Declared outside the using block because the host is gone before the window starts; only
        // these values are carried over.
        ScreenRect buy, card;
        int height;
        uint tooltipColor;
        using (var game = new GameHost())
        {
            game.RunUntilInitialized();
            buy = GameManager.instance!.towerExpSlots[0].UIButtons[ShopOfferRoles.BuyButton].Rect.DisplayRect;
            card = GameManager.instance.towerExpShows[0].Owner.GetComponent<RectTransform>()!.DisplayRect;
            height = game.Engine.Screen.Height;
            global::Platform.Core.Color c = game.Host.FindAll<Tooltip>(includeInactive: true).Single().panel!.Owner.GetComponent<Image>()!.Color;
            // Packed as 0xRRGGBBAA to match PngImage.Pixels, with alpha forced to FF because Count
            // compares opaque colours. Red 16, green 32 and blue 48 give 0x102030FF.
            tooltipColor = (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | 0xFF;
        }
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        string shots = Path.Combine(data, "screenshots");
        string script = Path.Combine(dir, "hover.sh");
        // snap empties the folder before pressing F12, so the next .png to appear is the new one,
        // and pauses briefly before moving it. Rectangles measure y from the bottom but xdotool
        // from the top, hence height minus y: 100 in a height of 720 becomes 620. The card gets a
        // longer rest than the button, to give the tooltip time to open.
        File.WriteAllText(script, BattleWindowTests.Session(data, $$"""
            snap() {
              rm -rf "{{shots}}"
              xdotool key --window "$win" F12
              for i in $(seq 1 50); do ls "{{shots}}"/*.png >/dev/null 2>&1 && break; sleep 0.1; done
              sleep 0.2
              mv "{{shots}}"/*.png "{{dir}}/$1.png"
            }
            xdotool mousemove --window "$win" 1275 {{height - 5}}
            sleep 0.5
            snap away
            xdotool mousemove --window "$win" {{buy.Center.X:0}} {{height - buy.Center.Y:0}}
            sleep 0.5
            snap button
            xdotool mousemove --window "$win" {{card.Center.X:0}} {{height - card.Center.Y:0}}
            sleep 1.2
            snap card
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        PngImage away = Shot(dir, "away"), button = Shot(dir, "button"), tooltip = Shot(dir, "card");
        // Both pictures are measured over the same rectangle, so the button's own colours and
        // label weigh equally and only the change counts.
        float before = Brightness(away, buy, height), after = Brightness(button, buy, height);
        Assert.True(after > before + 20f, $"the hovered button's brightness went from {before} to only {after}");
        Assert.True(Count(away, tooltipColor) < 200, "the tooltip's colour is on the screen before any hover");
        // The two limits lie far apart, under 200 before and over 5000 now, so a few stray pixels
        // of the same colour cannot pass for a tooltip.
        int shown = Count(tooltip, tooltipColor);
        Assert.True(shown > 5000, $"no tooltip after resting on the card ({shown} pixels of its colour)");
    }

    private static PngImage Shot(string dir, string name)
    {
        string path = Path.Combine(dir, name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}");
        return PngImage.Read(File.ReadAllBytes(path));
    }

    /// <summary>Mean of the red, green and blue channels over the inner half of <paramref name="r"/> (bottom-left coordinates).</summary>
    private static float Brightness(PngImage image, ScreenRect r, int height)
    {
        double sum = 0;
        int count = 0;
        // Cutting a quarter off each side keeps the button's edges out of the mean. Image rows run
        // from the top, so y is flipped: with height 720, Y 100 and Top 140, the rows are 590 up
        // to but not including 610.
        int x0 = (int)(r.X + r.Width / 4), x1 = (int)(r.Right - r.Width / 4);
        int y0 = (int)(height - r.Top + r.Height / 4), y1 = (int)(height - r.Y - r.Height / 4);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = image.Pixels[y * image.Width + x];
                sum += ((p >> 24) & 0xFF) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF);
                count++;
            }
        // Three channels were added per pixel, so the mean lies between 0 and 255. An empty
        // rectangle would give NaN, which fails the comparison in the test.
        return (float)(sum / (3 * count));
    }

    /// <summary>Pixels of exactly the colour <paramref name="rgba"/> (opaque).</summary>
    private static int Count(PngImage image, uint rgba) => image.Pixels.Count(p => (p | 0xFF) == rgba);
}
