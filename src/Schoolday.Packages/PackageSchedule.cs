using Schoolday.Engine;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages.Ads;
using Schoolday.Packages.Analytics;
using Schoolday.Packages.RemoteConfig;

namespace Schoolday.Packages;

/// <summary>
/// The engine's frame with the packages' systems in it: the one schedule that the game, its tests
/// and its benchmarks run.
/// </summary>
public static class PackageSchedule
{
    public static FrameSchedule Frame { get; } = EngineSchedule.Frame
        // The ad network's clock and overlay tick after sound and before the renderers.
        .With<MobileAds>(FramePhase.Frame, before: typeof(RenderSystem))
        .With<RemoteConfigClient>()
        .With<AnalyticsEvents>();
}
