namespace Schoolday.Engine.Core;

/// <summary>The world's one random source; seeded runs repeat exactly.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A uniform float from min to max, both inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 steps so that both ends can be drawn exactly.
        return min + (max - min) * (_random.Next(0, (1 << 24) + 1) / (float)(1 << 24));
    }

    /// <summary>A uniform float in 0..1 inclusive.</summary>
    public float Value => Range(0f, 1f);
}
