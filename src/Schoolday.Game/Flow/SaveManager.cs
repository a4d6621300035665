using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Util;

namespace Schoolday.Game.Flow;

/// <summary>
/// Typed access to the saved activity index and the cash balance, which live only in the
/// preference store, and the labels that show the balance.
/// </summary>
public sealed class SaveManager : Manager<SaveManager>
{
    public const string ActivityKey = "Activity";
    public const string CashKey = "Cash";
    public const string UnlockedLevelsKey = "UnlockedLevels";

    /// <summary>How many bonus stars the completion panel has shown, kept for the end-of-day card.</summary>
    public const string StarsEarnedKey = "StarsEarned";

    /// <summary>Every label that shows the cash balance (HUD, shop); may be empty.</summary>
    public TextLabel[] Cashtxt = [];

    /// <summary>The activity the gameplay scene starts on (0 when nothing is saved).</summary>
    public int Activity
    {
        get => World.Prefs.GetInt(ActivityKey);
        set => World.Prefs.SetInt(ActivityKey, value);
    }

    private bool _negativeReported;

    /// <summary>
    /// The cash balance. Assigning adds: a negative amount spends, 0 only refreshes the labels.
    /// The balance stays between 0 and <see cref="int.MaxValue"/>: a reward at the top is kept at
    /// the top rather than wrapping round, and a negative balance found in the store counts as 0.
    /// </summary>
    public int Cash
    {
        get
        {
            int stored = World.Prefs.GetInt(CashKey);
            if (stored >= 0) return stored;
            if (!_negativeReported)
            {
                World.Log.Error($"Saved cash {stored.ToString(CultureInfo.InvariantCulture)} is negative; counting it as 0");
                _negativeReported = true;
            }
            return 0;
        }
        set
        {
            long balance = Math.Clamp((long)Cash + value, 0L, int.MaxValue);
            World.Prefs.SetInt(CashKey, (int)balance);
            UpdateCashText();
        }
    }

    public void Init() => UpdateCashText();

    public void UpdateCashText()
    {
        for (int i = 0; i < Cashtxt.Length; i++) Cashtxt[i].text = Money(Cash);
    }

    public void AddCash(int cash) => Cash = cash;

    /// <summary>Whether the balance covers <paramref name="cost"/>; says so in red when it does not. Spends nothing.</summary>
    public bool HaveCash(int cost)
    {
        if (Cash >= cost) return true;
        UIManager.Instance.Msg(GameText.Marked(GameText.NotEnoughCash), Color.Red, alert: true);
        return false;
    }

    /// <summary>How money is shown: "$" and the whole amount, no separators.</summary>
    public static string Money(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);
}
