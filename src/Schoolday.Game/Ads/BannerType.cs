namespace Schoolday.Game.Ads;

/// <summary>The banner's size kind.</summary>
public enum BannerType
{
    Simple_Banner = 1,
    Smart_Banner = 2,
    Adaptive_Banner = 3,
}
