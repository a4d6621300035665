using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Flow;

/// <summary>
/// The card that closes the day: the cash the player has and the bonus stars earned, read from
/// the saved state each time the card opens.
/// </summary>
public sealed class EndOfDayCard : Behaviour
{
    public TextLabel CashText = null!;
    public TextLabel StarsText = null!;

    protected override void OnEnable()
    {
        var prefs = World.Prefs;
        CashText.text = SaveManager.Money(prefs.GetInt(SaveManager.CashKey));
        StarsText.text = "x " + prefs.GetInt(SaveManager.StarsEarnedKey).ToString(CultureInfo.InvariantCulture);
    }
}
