namespace Schoolday.Game.Ads;

/// <summary>Where in the game an interstitial is asked for; every placement shows the same ad.</summary>
public enum Adspref
{
    Menu = 0,
    Selection = 1,
    GameEnd = 2,
    GamePause = 3,
    JustStatic = 4,
}
