using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;

namespace Schoolday.Game;

/// <summary>
/// Typed access to the saved activity index and the cash balance, which live only in the
/// preference store, and the labels that show the balance.
/// </summary>
public sealed class SaveManager : Manager<SaveManager>
{
    public const string ActivityKey = "Activity";
    public const string CashKey = "Cash";
    public const string UnlockedLevelsKey = "UnlockedLevels";

    /// <summary>Every label that shows the cash balance (HUD, shop); may be empty.</summary>
    public TextLabel[] Cashtxt = [];

    /// <summary>The activity the gameplay scene starts on (0 when nothing is saved).</summary>
    public int Activity
    {
        get => World.Prefs.GetInt(ActivityKey);
        set => World.Prefs.SetInt(ActivityKey, value);
    }

    /// <summary>
    /// The cash balance. Assigning adds: a negative amount spends, 0 only refreshes the labels.
    /// </summary>
    public int Cash
    {
        get => World.Prefs.GetInt(CashKey);
        set
        {
            World.Prefs.SetInt(CashKey, value + Cash);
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
        UIManager.Instance.Msg("Not Enough Cash", Color.Red, alert: true);
        return false;
    }

    /// <summary>How money is shown: "$" and the whole amount, no separators.</summary>
    public static string Money(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);
}
