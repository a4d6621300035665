using Schoolday.Engine.Core;

namespace Schoolday.Game.Ads;

/// <summary>
/// Says whether the scene it is in wants the banner: the menus show it, gameplay keeps it off
/// the HUD. The banner lives for the whole run, so each scene states its wish when it opens and
/// keeps to it if the banner arrives later.
/// </summary>
public sealed class BannerPlacement : Behaviour
{
    public bool showBanner = true;

    protected override void OnEnable()
    {
        if (showBanner) AdsManager_Vela.instance?.ShowBanner();
    }

    protected override void OnFrame()
    {
        if (!showBanner && IntitializeAdmob.bannerView is { IsVisible: true }) AdsManager_Vela.instance?.HideBanner();
    }
}
