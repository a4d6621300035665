using Schoolday.Engine.Core;
using Schoolday.Engine.Packages.Ads;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Ads;

/// <summary>
/// A headless world with the run-long ad objects of the splash built in code, a test ad network
/// whose timings and fill come from settings, and pings the test answers itself.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(Ping Ping, double Due)> _pings = new();

    /// <param name="remoteConfig">The remote configuration the game fetches, as a file of the content folder (null: no such file).</param>
    public AdsFixture(PreferenceStore? prefs = null, string? remoteConfig = null, params (string Key, string Value)[] settings)
    {
        var log = new EngineLog { Console = false };
        string content = Path.Combine(_dataFolder, "content");
        Directory.CreateDirectory(content);
        if (remoteConfig is not null) File.WriteAllText(Path.Combine(content, "remote.json"), remoteConfig);
        var all = new Dictionary<string, string>
        {
            ["ads_init_seconds"] = "0.5",
            ["ads_load_seconds"] = "1",
            ["ads_reward_seconds"] = "2",
            ["connectivity_probe_host"] = "127.0.0.1",
            ["remote_config_url"] = "remote.json",
        };
        foreach (var (key, value) in settings) all[key] = value;
        World = new World(new WorldOptions { Seed = 1, Log = log, ContentRoot = content });
        World.Prefs = prefs ?? new PreferenceStore();
        World.Application = new Application(new ApplicationOptions { DataFolder = _dataFolder, Log = log, PingSender = Answer });
        World.Settings = DeploymentSettings.Load(Path.Combine(_dataFolder, "none.yaml"), all);
        World.Application.ReachabilityOverride = true;
        Build();
    }

    public World World { get; }

    /// <summary>Round trip of the pings answered from now on; null: pings get no reply.</summary>
    public int? PingMilliseconds { get; set; } = 30;

    public int PingsSent { get; private set; }

    public SceneObject Ads { get; private set; } = null!;

    public AdsManager_Vela Manager => AdsManager_Vela.instance!;

    public IntitializeAdmob Client => IntitializeAdmob._instance!;

    public MobileAds Network => World.GetSystem<MobileAds>();

    public bool Online
    {
        set => World.Application.ReachabilityOverride = value;
    }

    // The splash's ad object, as the shipped prefab lays it out.
    private void Build()
    {
        World.BeginBuild();
        Ads = World.CreateObject("Ads");
        var manager = Ads.AddComponent<AdsManager_Vela>();
        manager.adCaller = Ads.AddComponent<AdsCaller>();
        manager.adCaller.isSplash = true;
        manager.IsForFamily = true;
        manager.admobBanner = "test/banner";
        manager.admobBigBanner = "test/big-banner";
        manager.admobFailoverBanner = "test/failover-banner";
        manager.admobInterstial = "test/interstitial";
        manager.admobRewardedInterstial = "test/rewarded-interstitial";
        manager.admobRewarded = "test/rewarded";
        Ads.AddComponent<AdsInitilizer>();
        Ads.AddComponent<IntitializeAdmob>();
        Ads.AddComponent<RewardedInterstitial>();
        Ads.AddComponent<WatchRewardedVideoAd>();
        Ads.AddComponent<CheckInternetConnectivity>();
        World.EndBuild();
        Frames(1);
    }

    /// <summary>Initialises the ads as the start-up routine would and waits until they are up and loaded.</summary>
    public void StartAds()
    {
        Client.CallAds();
        Seconds(2f);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.RunFrame(Frame);
            for (int p = _pings.Count - 1; p >= 0; p--)
            {
                if (_pings[p].Due > World.Time.RealTime) continue;
                _pings[p].Ping.Complete(PingMilliseconds ?? 0);
                _pings.RemoveAt(p);
            }
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    public int LoggedCount(string line) => World.Log.Messages().Count(message => message == line);

    public bool Logged(string line) => LoggedCount(line) > 0;

    private void Answer(Ping ping)
    {
        PingsSent++;
        if (PingMilliseconds is int ms) _pings.Add((ping, World.Time.RealTime + ms / 1000.0));
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
