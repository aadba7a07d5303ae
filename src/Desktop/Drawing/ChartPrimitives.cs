using System.Numerics;
using Platform.Widgets;
using Desktop.Drawing.Redraw;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Draws the chart primitives: a <see cref="Polyline"/> as joined thick segments, run by run between
/// its breaks, and a <see cref="RectangleSet"/> as filled rectangles. Boxes are top-left screen pixels;
/// fractions run bottom-up, as the engine's rectangles do. With a survey grid, each run or rectangle is
/// folded into it instead of drawn (see <see cref="DamageGrid"/>).
/// </summary>
internal sealed class ChartPrimitives
{
    private Vector2[] screen = new Vector2[64];

    public void Draw(Polyline line, Rectangle box, float scale, DamageGrid? survey = null)
    {
        ReadOnlySpan<Vector2> points = line.Points;
        if (points.Length < 2) return;
        if (screen.Length < points.Length) screen = new Vector2[points.Length];
        Color color = WidgetRenderer.Convert(line.Color);
        float thickness = MathF.Max(1f, line.Thickness * scale);
        int run = 0;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y))
            {
                DrawRun(run, thickness, color, survey);
                run = 0;
                continue;
            }
            screen[run++] = new Vector2(box.X + p.X * box.Width, box.Y + (1f - p.Y) * box.Height);
        }
        DrawRun(run, thickness, color, survey);
    }

    private void DrawRun(int count, float thickness, Color color, DamageGrid? survey)
    {
        if (survey is not null && count > 0)
        {
            var key = new DamageKey(20);
            key.Add(thickness);
            key.Add(color);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < count; i++)
            {
                Vector2 p = screen[i];
                key.Add(p.X);
                key.Add(p.Y);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            // Joins and the dot of a lone point reach a whole thickness past the points.
            survey.Add(x0 - thickness, y0 - thickness, x1 + thickness, y1 + thickness, key.Value);
            return;
        }
        if (count >= 2) Raylib.DrawSplineLinear(screen, count, thickness, color);
        else if (count == 1) Raylib.DrawCircleV(screen[0], thickness, color);
    }

    public static void Draw(RectangleSet set, Rectangle box, DamageGrid? survey = null)
    {
        foreach (FractionRect r in set.Rects)
        {
            float x0 = box.X + MathF.Min(r.X0, r.X1) * box.Width, x1 = box.X + MathF.Max(r.X0, r.X1) * box.Width;
            float top = box.Y + (1f - MathF.Max(r.Y0, r.Y1)) * box.Height, bottom = box.Y + (1f - MathF.Min(r.Y0, r.Y1)) * box.Height;
            Color color = WidgetRenderer.Tint(r.Color, set.Color);
            if (!(color.A > 0 && x1 > x0 && bottom > top)) continue;
            var rect = new Rectangle(x0, top, x1 - x0, bottom - top);
            if (survey is null)
            {
                Raylib.DrawRectangleRec(rect, color);
                continue;
            }
            var key = new DamageKey(21);
            key.Add(rect);
            key.Add(color);
            survey.Add(rect, key.Value);
        }
    }
}
