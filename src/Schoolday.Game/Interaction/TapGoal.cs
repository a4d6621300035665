using System.Globalization;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// The goal of a tap chore as the player reads it beside its bar: taps done of the taps that fill
/// it ("2 / 6"). Written once a tap, never per frame.
/// </summary>
public static class TapGoal
{
    /// <summary>The taps a bar of <paramref name="full"/> units needs at <paramref name="perTap"/> a tap (at least one).</summary>
    public static int TapsToFill(float full, float perTap) =>
        perTap <= 0f ? 1 : Math.Max(1, (int)MathF.Ceiling(full / perTap - 1e-4f));

    public static void Show(TextLabel? label, int done, int total)
    {
        if (label is null) return;
        label.text = Math.Min(done, total).ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
    }
}
