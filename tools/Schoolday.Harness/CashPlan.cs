namespace Schoolday.Harness;

/// <summary>
/// What the crash loop's game does with its cash in each frame: it earns a reward or, when the
/// balance covers it, spends on a purchase. The same seed gives the same plan, so the balance that
/// belongs to any frame can be worked out again after a kill.
/// </summary>
public sealed class CashPlan(int seed)
{
    /// <summary>The amount added to the balance in <paramref name="frame"/> (negative: spent).</summary>
    public int ChangeAt(long frame, int balance)
    {
        uint h = Mix((uint)seed * 0x9E3779B9u ^ (uint)frame ^ (uint)(frame >> 32));
        int cost = 50 + (int)(h % 200);
        return h % 3 == 0 && balance >= cost ? -cost : 100;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        return x ^ (x >> 16);
    }
}
