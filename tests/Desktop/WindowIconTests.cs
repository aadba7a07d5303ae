/*
 * Runs the game's window from a generated shell script in which xprop dumps the icon property to a
 * text file, then compares each pixel with what GameIcon.Draw gives for that size. The sizes found
 * must match GameIcon.WindowSizes, order included.
 */
using System.Globalization;
using Game.Icon;

namespace Tests.Desktop;

/// <summary>The window carries the game's icon in every size, as the window manager reads it.</summary>
public class WindowIconTests
{
    private static readonly string? Xprop = DesktopProcess.FindOnPath("xprop");

    [BattleWindowTests.XdotoolFact]
    public void The_window_offers_the_game_icon_in_each_of_its_sizes()
    {
        Assert.True(Xprop is not null, "xprop is not installed (.ci/run installs x11-utils).");
        string dir = TestEngine.TempFolder();
        string icon = Path.Combine(dir, "icon.txt");
        string script = Path.Combine(dir, "icon.sh");
        File.WriteAllText(script, BattleWindowTests.Session(Path.Combine(dir, "data"), $"""
            xprop -id "$win" -notype -f _NET_WM_ICON 32c ' = $0+' _NET_WM_ICON > "{icon}"
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        // "_NET_WM_ICON = w, h, argb, argb, …, w, h, …": one image after the other.
        string text = File.ReadAllText(icon);
        uint[] values = [.. text[(text.IndexOf('=') + 1)..].Split(',').Select(v => uint.Parse(v.Trim(), CultureInfo.InvariantCulture))];
        var sizes = new List<int>();
        // An image takes two values for its width and height and then one for each pixel, so after
        // a 16 px icon the next header lies 2 + 256 = 258 values further on.
        for (int at = 0; at < values.Length; at += 2 + (int)(values[at] * values[at + 1]))
        {
            int size = (int)values[at];
            Assert.Equal(values[at], values[at + 1]);
            sizes.Add(size);
            byte[] rgba = GameIcon.Draw(size);
            for (int p = 0; p < size * size; p++)
            {
                // Draw gives four bytes a pixel in the order red, green, blue, alpha, while the
                // property packs alpha on top: bytes 10 20 30 FF become FF102030.
                uint argb = (uint)(rgba[p * 4 + 3] << 24 | rgba[p * 4] << 16 | rgba[p * 4 + 1] << 8 | rgba[p * 4 + 2]);
                Assert.True(argb == values[at + 2 + p], $"{size} px icon, pixel {p}: {values[at + 2 + p]:X8} where the game draws {argb:X8}");
            }
        }
        Assert.Equal(GameIcon.WindowSizes, sizes);
    }
}
