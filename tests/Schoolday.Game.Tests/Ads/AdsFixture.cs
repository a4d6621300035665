using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Game.Ads;
using Schoolday.Game.Services;
using Schoolday.Packages;
using Schoolday.Packages.Ads;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Ads;

/// <summary>
/// A headless world with the run-long ad objects of the splash built in code, a test ad network
/// whose timings and fill come from settings, and pings the test answers itself.
/// </summary>
internal sealed class AdsFixture : WorldFixture
{
    private readonly string _dataFolder;
    private readonly PingAnswers _answers;

    /// <param name="remoteConfig">The remote configuration the game fetches, as a file of the content folder (null: no such file).</param>
    public AdsFixture(PreferenceStore? prefs = null, string? remoteConfig = null, params (string Key, string Value)[] settings)
        : this(Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N")), prefs, remoteConfig, settings)
    {
    }

    private AdsFixture(string dataFolder, PreferenceStore? prefs, string? remoteConfig, (string Key, string Value)[] settings)
        : base(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = Path.Combine(dataFolder, "content") })
    {
        _dataFolder = dataFolder;
        Directory.CreateDirectory(World.ContentRoot!);
        // The shipped words, so that toasts read as players read them.
        World.SetService(Strings.Load(GameWorld.ContentRoot, World.Log));
        if (remoteConfig is not null) File.WriteAllText(Path.Combine(World.ContentRoot!, "remote.json"), remoteConfig);
        var all = new Dictionary<string, string>
        {
            ["ads_init_seconds"] = "0.5",
            ["ads_load_seconds"] = "1",
            ["ads_reward_seconds"] = "2",
            // The client's own behaviour, without the network's pacing (its tests switch it on).
            ["ads_interstitial_interval_seconds"] = "0",
            ["ads_interstitial_level_seconds"] = "0",
            ["connectivity_probe_host"] = "127.0.0.1",
            ["remote_config_url"] = "remote.json",
        };
        foreach (var (key, value) in settings) all[key] = value;
        World.Prefs = prefs ?? new PreferenceStore();
        World.Application = new Application(new ApplicationOptions { DataFolder = dataFolder, Log = World.Log, PingSender = Answer });
        World.Settings = DeploymentSettings.Load(Path.Combine(dataFolder, "none.yaml"), all);
        World.Application.ReachabilityOverride = true;
        _answers = World.CreateObject("PingAnswers").AddComponent<PingAnswers>();
        Build();
    }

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

    public int LoggedCount(string line) => World.Log.Messages().Count(message => message == line);

    public bool Logged(string line) => LoggedCount(line) > 0;

    private void Answer(Ping ping)
    {
        PingsSent++;
        if (PingMilliseconds is int ms) _answers.Due.Add((ping, World.Time.RealTime + ms / 1000.0, ms));
    }

    /// <summary>Answers each ping once its round trip has passed in the world's real time.</summary>
    private sealed class PingAnswers : Behaviour
    {
        public readonly List<(Ping Ping, double Due, int Milliseconds)> Due = new();

        protected override void OnFrame()
        {
            for (int i = Due.Count - 1; i >= 0; i--)
            {
                if (Due[i].Due > World.Time.RealTime) continue;
                Due[i].Ping.Complete(Due[i].Milliseconds);
                Due.RemoveAt(i);
            }
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
