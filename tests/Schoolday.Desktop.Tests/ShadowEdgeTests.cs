using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShadowEdgeTests(WindowFixture fixture)
{
    /// <summary>
    /// A low wall at a slant throws a shadow across a white floor; its far edge, traced row by
    /// row where the floor's brightness crosses halfway between lit and shaded, must run straight:
    /// over any three rows it may jump sideways (beyond its slant) by at most 2 pixels, where a
    /// texel-sized stair step of an unfiltered map jumps 4 to 6. Both the soft edges and the
    /// single lookup of software GL must hold to it.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shadow_edge_across_a_flat_floor_runs_straight_without_stair_steps(bool softShadows)
    {
        bool driverChoice = fixture.Window.SoftShadows;
        fixture.Window.SoftShadows = softShadows;
        try
        {
            AssertStraightEdge();
        }
        finally
        {
            fixture.Window.SoftShadows = driverChoice;
        }
    }

    private void AssertStraightEdge()
    {
        using var world = fixture.NewWorld();
        WallScene.Build(world, wallTurnDegrees: 22f);

        var shot = fixture.Shoot(world, "shadow-edge");
        int top = shot.Height / 4, bottom = shot.Height * 3 / 4;
        float lit = Pixels.Brightness(shot, shot.Width - 20, shot.Height / 2);
        var edge = new List<Vector2>();
        for (int y = top; y < bottom; y++)
        {
            // From the lit right side leftwards to where the floor turns dark; the wall stands beyond.
            float? shade = null;
            for (int x = shot.Width - 4; x > 0 && shade is null; x--)
            {
                if (Bright(shot, x, y) < lit * 0.75f) shade = Bright(shot, x - 6, y);
            }
            if (shade is not { } dark || dark > lit * 0.6f) continue;
            float half = (lit + dark) * 0.5f;
            for (int x = shot.Width - 4; x > 0; x--)
            {
                float right = Bright(shot, x, y), left = Bright(shot, x - 1, y);
                if (left >= half || right < half) continue;
                edge.Add(new Vector2(x - (right - half) / (right - left), y));
                break;
            }
        }

        Assert.True(edge.Count > (bottom - top) * 0.8f, $"the shadow edge was found on only {edge.Count} of {bottom - top} rows");
        var (step, slope) = WidestStep(edge);
        Assert.True(MathF.Abs(slope) > 0.1f, "the edge should run at a slant across the pixel rows");
        Assert.True(step <= 2f, $"the shadow edge has a stair step {step:0.00} px wide");
    }

    private static float Bright(Texture shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    }

    // The widest sideways jump of the edge within three rows, measured off its least-squares line
    // x = slope * y + offset (so the slant itself does not count), and that slope.
    private static (float Step, float Slope) WidestStep(List<Vector2> points)
    {
        double n = points.Count, sy = 0, sx = 0, syy = 0, sxy = 0;
        foreach (var p in points)
        {
            sy += p.Y;
            sx += p.X;
            syy += p.Y * p.Y;
            sxy += p.X * p.Y;
        }
        float slope = (float)((n * sxy - sy * sx) / (n * syy - sy * sy));
        float offset = (float)((sx - slope * sy) / n);
        float Off(int i) => points[i].X - (slope * points[i].Y + offset);
        float widest = 0f;
        for (int i = 0; i + 2 < points.Count; i++)
        {
            if (points[i + 2].Y - points[i].Y > 2f) continue;      // rows where the edge was not found
            float a = Off(i), b = Off(i + 1), c = Off(i + 2);
            widest = MathF.Max(widest, MathF.Max(a, MathF.Max(b, c)) - MathF.Min(a, MathF.Min(b, c)));
        }
        return (widest, slope);
    }
}
