using System.Numerics;

namespace Schoolday.Engine.Animation;

/// <summary>A clip placed in a blend tree at a parameter value (1D: X only) or point (2D).</summary>
public readonly record struct BlendMotion(AnimationClip Clip, Vector2 Position);

/// <summary>
/// Blends clips by one float parameter (linear between the two nearest thresholds) or two
/// (gradient-band interpolation over freely placed points). The clips play in step: one shared
/// normalized time, so feet stay in phase while the blend moves.
/// </summary>
public sealed class BlendTree
{
    public BlendTree(int parameterX, int parameterY, BlendMotion[] motions)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
        // 1D trees are kept sorted by threshold.
        Motions = parameterY < 0 ? motions.OrderBy(m => m.Position.X).ToArray() : motions;
    }

    /// <summary>Index of the X parameter.</summary>
    public int ParameterX { get; }

    /// <summary>Index of the Y parameter, or -1 for a 1D tree.</summary>
    public int ParameterY { get; }

    public BlendMotion[] Motions { get; }

    /// <summary>Fills <paramref name="weights"/> (one per motion, summing to 1) for the point (x, y).</summary>
    public void Weigh(float x, float y, Span<float> weights)
    {
        if (ParameterY < 0) Weigh1D(x, weights);
        else Weigh2D(new Vector2(x, y), weights);
    }

    private void Weigh1D(float x, Span<float> weights)
    {
        var m = Motions;
        weights.Clear();
        if (x <= m[0].Position.X) { weights[0] = 1f; return; }
        int last = m.Length - 1;
        if (x >= m[last].Position.X) { weights[last] = 1f; return; }
        int i = 0;
        while (m[i + 1].Position.X < x) i++;
        float span = m[i + 1].Position.X - m[i].Position.X;
        float t = span > 0f ? (x - m[i].Position.X) / span : 0f;
        weights[i] = 1f - t;
        weights[i + 1] = t;
    }

    private void Weigh2D(Vector2 p, Span<float> weights)
    {
        var m = Motions;
        float total = 0f;
        for (int i = 0; i < m.Length; i++)
        {
            Vector2 pi = m[i].Position;
            float w = 1f;
            for (int j = 0; j < m.Length && w > 0f; j++)
            {
                if (j == i) continue;
                Vector2 edge = m[j].Position - pi;
                float h = 1f - Vector2.Dot(p - pi, edge) / edge.LengthSquared();
                if (h < w) w = h;
            }
            weights[i] = w > 0f ? w : 0f;
            total += weights[i];
        }
        if (total > 0f)
        {
            for (int i = 0; i < m.Length; i++) weights[i] /= total;
            return;
        }
        int nearest = 0;
        for (int i = 1; i < m.Length; i++)
        {
            if (Vector2.DistanceSquared(p, m[i].Position) < Vector2.DistanceSquared(p, m[nearest].Position)) nearest = i;
        }
        weights.Clear();
        weights[nearest] = 1f;
    }
}
