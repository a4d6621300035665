using System.Globalization;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Schoolday.Desktop;

/// <summary>
/// With the developer overlay on (F3), a strip chart of the last four seconds of frames: each a
/// bar of the game thread's time stacked by part, against a line at the frame budget, with the
/// parts' averages beside their colours.
/// </summary>
public sealed class FrameChartPainter : IOverlayPainter
{
    private const int Frames = 240;
    private const int BarWidth = 2;
    private const int Height = 120;
    private const int Left = 12, Top = 176;
    // The chart reaches twice the budget; a longer frame is cut at the top.
    private const float BudgetsShown = 2f;
    private const int LegendEvery = 30;

    private static readonly Color[] PartColours =
    [
        new(120, 200, 255, 255), // input
        new(255, 214, 0, 255),   // scripts
        new(255, 120, 90, 255),  // physics
        new(190, 120, 255, 255), // animation
        new(90, 220, 140, 255),  // UI
        new(240, 240, 240, 255), // rendering
        new(110, 120, 140, 255), // present
    ];

    private readonly string[] _legend = new string[FrameTimings.PartCount];
    private int _sinceLegend = LegendEvery;

    public void Draw(World world)
    {
        // Asked for, not looked for: F3 shows the chart in scenes where nothing else draws debug lines.
        if (!world.GetSystem<DebugLines>().Visible) return;
        var timings = world.Timings;
        int shown = Math.Min(Frames, timings.Count);
        float budget = 1000f / Math.Max(1, world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : 60);
        float pixelsPerMs = Height / (budget * BudgetsShown);

        Raylib.DrawRectangle(Left - 6, Top - 6, Frames * BarWidth + 260, Height + 12, new Color(20, 30, 60, 200));
        for (int f = 0; f < shown; f++)
        {
            int x = Left + (Frames - 1 - f) * BarWidth;
            float bottom = Top + Height;
            for (int p = 0; p < FrameTimings.PartCount && bottom > Top; p++)
            {
                float h = (float)timings.Milliseconds(f, (TimedPart)p) * pixelsPerMs;
                float top = MathF.Max(Top, bottom - h);
                if (bottom - top >= 0.5f) Raylib.DrawRectangle(x, (int)top, BarWidth, (int)MathF.Ceiling(bottom - top), PartColours[p]);
                bottom = top;
            }
        }
        int budgetY = Top + Height - (int)(budget * pixelsPerMs);
        Raylib.DrawLine(Left, budgetY, Left + Frames * BarWidth, budgetY, Color.Red);

        if (++_sinceLegend >= LegendEvery) UpdateLegend(timings, shown, budget);
        int legendX = Left + Frames * BarWidth + 12;
        for (int p = 0; p < FrameTimings.PartCount; p++)
        {
            int y = Top + p * 16;
            Raylib.DrawRectangle(legendX, y + 2, 10, 10, PartColours[p]);
            if (_legend[p] is { } text) Raylib.DrawText(text, legendX + 16, y, 14, Color.White);
        }
    }

    // The averages change too fast to read every frame: they are written out twice a second.
    private void UpdateLegend(FrameTimings timings, int shown, float budget)
    {
        _sinceLegend = 0;
        for (int p = 0; p < FrameTimings.PartCount; p++)
        {
            double sum = 0;
            for (int f = 0; f < shown; f++) sum += timings.Milliseconds(f, (TimedPart)p);
            double mean = shown > 0 ? sum / shown : 0;
            _legend[p] = ((TimedPart)p).ToString().ToLowerInvariant() + " " + mean.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
        }
        _legend[^1] += "  (budget " + budget.ToString("0.0", CultureInfo.InvariantCulture) + ")";
    }
}
