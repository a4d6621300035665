namespace Schoolday.Packages.Ads;

/// <summary>What watching a rewarded ad earned, as the ad unit describes it.</summary>
public sealed record Reward(double Amount, string Type);
