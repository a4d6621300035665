using System.Diagnostics;
using PingException = System.Net.NetworkInformation.PingException;
using System.Net.Sockets;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests;

/// <summary>
/// A headless world over the game's real content with a fresh data folder, stepped in fixed
/// 1/60 s frames, with a mouse that clicks UI elements at their screen centre.
/// </summary>
internal sealed class GameWorld : WorldFixture
{
    private readonly string _dataFolder;

    static GameWorld() => Schoolday.Game.SceneTypes.Register();

    /// <param name="settings">Deployment settings (none when left out).</param>
    /// <param name="openLink">Receives what the application would start to open a link.</param>
    /// <param name="icmpRefused">The machine refuses ICMP, as many desktops do, so pings take the fallback.</param>
    /// <param name="pings">Sends the pings instead of the machine (null: the machine's).</param>
    /// <param name="contentRoot">Content to run on instead of the repository's.</param>
    /// <param name="systemLanguage">The language tag the system is set to ("": none, whatever the machine running the tests says).</param>
    public GameWorld(int seed = 1, bool offline = false, PreferenceStore? prefs = null,
        DeploymentSettings? settings = null, Action<ProcessStartInfo>? openLink = null, bool icmpRefused = false, Action<Ping>? pings = null,
        string? contentRoot = null, string systemLanguage = "")
        : this(Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N")), seed, offline, prefs, settings, openLink, icmpRefused, pings, contentRoot ?? ContentRoot, systemLanguage)
    {
    }

    private GameWorld(string dataFolder, int seed, bool offline, PreferenceStore? prefs, DeploymentSettings? settings,
        Action<ProcessStartInfo>? openLink, bool icmpRefused, Action<Ping>? pings, string contentRoot, string systemLanguage)
        : base(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = seed, Log = new EngineLog { Console = false }, ContentRoot = contentRoot })
    {
        _dataFolder = dataFolder;
        if (prefs is not null) World.Prefs = prefs;
        World.Application = new Application(new ApplicationOptions
        {
            DataFolder = dataFolder, Offline = offline, Log = World.Log, StartOpener = openLink, PingSender = pings, SystemLanguage = systemLanguage,
            IcmpEcho = icmpRefused ? (_, _) => throw new PingException("ICMP is not allowed here", new SocketException((int)SocketError.AccessDenied)) : null,
        });
        if (settings is not null) World.Settings = settings;
    }

    /// <summary>
    /// A world whose test ad network starts quickly once the splash has run (<see cref="StartAdsInSplash"/>),
    /// with the shipped remote configuration and a network that is always there.
    /// </summary>
    public static GameWorld WithTestAds(bool icmpRefused = false, Action<Ping>? pings = null)
    {
        var settings = DeploymentSettings.Load(Path.Combine(ContentRoot, "no-such-settings.yaml"), new Dictionary<string, string>
        {
            ["connectivity_probe_host"] = "127.0.0.1",
            ["ads_init_seconds"] = "0.5",
            ["ads_load_seconds"] = "1",
            ["ads_reward_seconds"] = "2",
            // The client's own behaviour, without the network's pacing (its tests switch it on).
            ["ads_interstitial_interval_seconds"] = "0",
            ["ads_interstitial_level_seconds"] = "0",
            ["remote_config_url"] = "remote-config.json",
        });
        var game = new GameWorld(settings: settings, icmpRefused: icmpRefused, pings: pings);
        game.World.Application.ReachabilityOverride = true;
        return game;
    }

    /// <summary>Runs the splash, whose run-long ad objects survive, until the first ads have loaded.</summary>
    public GameWorld StartAdsInSplash()
    {
        Load("Splash").Seconds(3);
        return this;
    }

    public PreferenceStore Prefs => World.Prefs;

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot => RepositoryContent.Root;

    /// <summary>Replaces the current scene with a scene of the build, now.</summary>
    public GameWorld Load(string scene)
    {
        World.GetSystem<SceneManager>().LoadNow(scene);
        return this;
    }

    /// <summary>Holds a key down, or lets it go, from the next frame on.</summary>
    public void Key(Key key, bool held)
    {
        if (held) Input.KeyDown(key);
        else Input.KeyUp(key);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
