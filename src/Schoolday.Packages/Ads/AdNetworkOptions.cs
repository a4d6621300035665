using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Packages.Ads;

/// <summary>
/// How the test ad network behaves: how long it takes, whether it fills, what a rewarded ad pays.
/// Read from the deployment settings, so a run (or a test) can make loads slow or fail.
/// </summary>
public sealed class AdNetworkOptions
{
    /// <summary>Real seconds from asking to initialise until the completion callback.</summary>
    public float InitializeSeconds { get; init; } = 0.5f;

    /// <summary>Real seconds a load takes to succeed or fail.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Whether loads of each format succeed.</summary>
    public bool FillBanner { get; init; } = true;
    public bool FillInterstitial { get; init; } = true;
    public bool FillRewarded { get; init; } = true;
    public bool FillRewardedInterstitial { get; init; } = true;

    /// <summary>The error text of a load that does not fill.</summary>
    public string FailReason { get; init; } = "No fill.";

    /// <summary>Real seconds a rewarded ad plays before it pays.</summary>
    public float RewardSeconds { get; init; } = 5f;

    /// <summary>
    /// The publisher's frequency cap: real seconds after an interstitial was shown during which
    /// interstitial loads do not fill.
    /// </summary>
    public float InterstitialIntervalSeconds { get; init; } = 120f;

    /// <summary>Real seconds after the game reports a level starting or ending during which no interstitial is shown.</summary>
    public float InterstitialLevelSeconds { get; init; } = 10f;

    public double RewardAmount { get; init; } = 10;
    public string RewardType { get; init; } = "coins";

    /// <summary>
    /// The options in the settings: <c>ads_init_seconds</c>, <c>ads_load_seconds</c>,
    /// <c>ads_fill</c> (all formats) and <c>ads_fill_banner</c>, <c>ads_fill_interstitial</c>,
    /// <c>ads_fill_rewarded</c>, <c>ads_fill_rewarded_interstitial</c>, <c>ads_fail_reason</c>,
    /// <c>ads_reward_seconds</c>, <c>ads_reward_amount</c>, <c>ads_reward_type</c>,
    /// <c>ads_interstitial_interval_seconds</c>, <c>ads_interstitial_level_seconds</c>.
    /// </summary>
    public static AdNetworkOptions From(DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var defaults = new AdNetworkOptions();
        bool fill = settings.GetBool("ads_fill", true);
        return new AdNetworkOptions
        {
            InitializeSeconds = NotNegative(settings.GetFloat("ads_init_seconds", defaults.InitializeSeconds)),
            LoadSeconds = NotNegative(settings.GetFloat("ads_load_seconds", defaults.LoadSeconds)),
            FillBanner = settings.GetBool("ads_fill_banner", fill),
            FillInterstitial = settings.GetBool("ads_fill_interstitial", fill),
            FillRewarded = settings.GetBool("ads_fill_rewarded", fill),
            FillRewardedInterstitial = settings.GetBool("ads_fill_rewarded_interstitial", fill),
            FailReason = settings.Get("ads_fail_reason", defaults.FailReason),
            RewardSeconds = NotNegative(settings.GetFloat("ads_reward_seconds", defaults.RewardSeconds)),
            InterstitialIntervalSeconds = NotNegative(settings.GetFloat("ads_interstitial_interval_seconds", defaults.InterstitialIntervalSeconds)),
            InterstitialLevelSeconds = NotNegative(settings.GetFloat("ads_interstitial_level_seconds", defaults.InterstitialLevelSeconds)),
            RewardAmount = settings.GetFloat("ads_reward_amount", (float)defaults.RewardAmount),
            RewardType = settings.Get("ads_reward_type", defaults.RewardType),
        };
    }

    /// <summary>Whether loads of a format succeed.</summary>
    public bool Fills(AdFormat format) => format switch
    {
        AdFormat.Banner => FillBanner,
        AdFormat.Interstitial => FillInterstitial,
        AdFormat.Rewarded => FillRewarded,
        _ => FillRewardedInterstitial,
    };

    private static float NotNegative(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
}
