using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>
/// Starts the ad network once the device is online: looks after 1 s of real time and then every
/// 31 s until it is. Each start runs its own routine, which initialises the network once.
/// </summary>
public sealed class AdsInitilizer : Behaviour
{
    private static readonly WorldSlot<AdsInitilizer> Live = new();

    public static AdsInitilizer? instance => Live.Current;

    protected override void OnCreate() => Live.Set(World, this);

    // Elsewhere the routine is started by the remote configuration.
    protected override void OnFirstFrame()
    {
        if (World.Application.Platform == DevicePlatform.IPhone) CallAdsNow();
    }

    /// <summary>Starts the start-up routine.</summary>
    public void CallAdsNow() => StartRoutine(CallAds());

    private IEnumerator<Wait> CallAds()
    {
        yield return Wait.ForRealSeconds(1f);
        if (World.Application.IsNetworkReachable)
        {
            InitlizeAdNetworks();
            yield break;
        }
        yield return Wait.ForRealSeconds(30f);
        StartRoutine(CallAds());
    }

    private static void InitlizeAdNetworks() => IntitializeAdmob._instance!.CallAds();
}
