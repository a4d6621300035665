namespace Schoolday.Game.Ads;

/// <summary>Whether the banner is wanted at all.</summary>
public enum ShowBannerEnum
{
    hideBanner = 0,
    showBanner = 1,
}
