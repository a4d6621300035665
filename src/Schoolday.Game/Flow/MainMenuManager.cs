using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Ads;
using Schoolday.Game.Util;

namespace Schoolday.Game.Flow;

/// <summary>
/// The main menu: play (through the loading screen), rate, more games and the privacy policy.
/// Links left empty in the scene come from the deployment settings, so a store build changes
/// them without touching the scene.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const string RateLinkSetting = "rate_link";
    public const string MoreGamesLinkSetting = "more_games_link";
    public const string PrivacyLinkSetting = "privacy_link";

    private static readonly WorldSlot<MainMenuManager> Live = new();

    /// <summary>The live main menu of the running world; each new one replaces the last.</summary>
    public static MainMenuManager? instance => Live.Current;

    /// <summary>The game's store page.</summary>
    public string Rate = "";

    /// <summary>The maker's store listing.</summary>
    public string More = "";

    /// <summary>The privacy policy page.</summary>
    public string privacypolicy = "";

    /// <summary>The loading screen.</summary>
    [SetInScene]
    public SceneObject Loading = null!;

    private SceneLoadOperation? _load;

    protected override void OnCreate()
    {
        Live.Set(World, this);
        var settings = World.Settings;
        if (string.IsNullOrEmpty(Rate)) Rate = settings.Get(RateLinkSetting);
        if (string.IsNullOrEmpty(More)) More = settings.Get(MoreGamesLinkSetting);
        if (string.IsNullOrEmpty(privacypolicy)) privacypolicy = settings.Get(PrivacyLinkSetting);
    }

    protected override void OnFirstFrame() => GoogleAnalytic("MainMenu");

    /// <summary>Play: opens a scene behind the loading screen.</summary>
    public void SceneLoad(string scene)
    {
        AdPlacements.RequestInterstitial(Adspref.Menu);
        StartRoutine(MenuLoading(scene));
    }

    public void RateUs()
    {
        World.Prefs.SetInt("RateUs", 1);
        LinkOpener.Open(World, Rate);
    }

    public void MoreGames() => LinkOpener.Open(World, More);

    public void Privacy() => LinkOpener.Open(World, privacypolicy);

    /// <summary>A hook target for ad buttons of the menu; does nothing.</summary>
    public void ShowAds() { }

    /// <summary>A hook target for ad buttons of the menu; does nothing.</summary>
    public void Adds() { }

    public void GoogleAnalytic(string Msg) => Analytics.Write(World.Log, Msg);

    private IEnumerator<Wait> MenuLoading(string scene)
    {
        Loading.SetActive(true);
        _load = World.GetSystem<SceneManager>().LoadSceneAsync(scene);
        while (!_load.IsDone) yield return Wait.NextFrame;
    }
}
