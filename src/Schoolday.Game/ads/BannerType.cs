/*
 * IntitializeAdmob.BannerSize maps these to network sizes; unmatched values get the smart banner.
 */
namespace Schoolday.Game.Ads;

#pragma warning disable CA1707 // member names are the scenes' vocabulary

/// <summary>The banner's size kind.</summary>
public enum BannerType
{
    Simple_Banner = 1,
    Smart_Banner = 2,
    Adaptive_Banner = 3,
}
