namespace Schoolday.Game.Ads;

#pragma warning disable IDE1006 // member names are the scenes' vocabulary

/// <summary>Whether the banner is wanted at all.</summary>
public enum ShowBannerEnum
{
    hideBanner = 0,
    showBanner = 1,
}
