using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;

namespace Schoolday.Packages.Ads;

/// <summary>
/// The test ad network of a world: initialisation, the global request configuration, and the
/// clock on which loads finish. Its callbacks and ad events fall due on the network's clock, which
/// ticks in the frame phase, and are handed back through the world's main-thread queue in the
/// order they happen: they run at the end of that frame, on the game thread, and nothing waits for
/// them, so a run stays reproducible. The ads draw themselves as labelled test ads over the game
/// (<see cref="AdOverlay"/>).
/// Like a real network it paces interstitials for the publisher, whatever the game asks: loads
/// do not fill within <see cref="AdNetworkOptions.InterstitialIntervalSeconds"/> of the last one
/// shown, and none is shown within <see cref="AdNetworkOptions.InterstitialLevelSeconds"/> of a
/// level starting or ending (<see cref="ReportLevelChange"/>); a held ad stays loaded.
/// </summary>
public sealed class MobileAds : WorldSystem
{
    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Action> _batch = new();
    private readonly Action _raiseBatch;
    private readonly List<BannerView> _banners = new();
    private AdNetworkOptions? _options;
    private AdOverlay? _overlay;
    private double _clock;
    private long _sequence;
    private double? _lastInterstitialShown;
    private double? _levelChanged;

    public MobileAds() => _raiseBatch = RaiseBatch;

    /// <summary>How the network behaves; read from the deployment settings unless set.</summary>
    public AdNetworkOptions Options
    {
        get => _options ??= AdNetworkOptions.From(World.Settings);
        set => _options = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once an initialisation has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many times the game asked to initialise.</summary>
    public int InitializeRequests { get; private set; }

    /// <summary>The configuration every later load is made with.</summary>
    public RequestConfiguration RequestConfiguration { get; private set; } = new(false);

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public FullScreenAd? ShowingAd { get; private set; }

    /// <summary>Banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Starts initialising; <paramref name="onComplete"/> is raised through the main-thread queue when done.</summary>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeRequests++;
        Raise(Options.InitializeSeconds, () =>
        {
            IsInitialized = true;
            onComplete();
        });
    }

    /// <summary>Makes <paramref name="configuration"/> the one every later load is made with.</summary>
    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>The game reports that a level started or ended; interstitials wait a little.</summary>
    public void ReportLevelChange() => _levelChanged = _clock;

    /// <summary>Why an interstitial load does not fill now (the frequency cap); null when it may.</summary>
    internal string? InterstitialCap() =>
        _lastInterstitialShown is double shown && _clock - shown < Options.InterstitialIntervalSeconds ? "No fill: frequency cap." : null;

    private bool InterstitialHeld() => _levelChanged is double changed && _clock - changed < Options.InterstitialLevelSeconds;

    /// <summary>Raises <paramref name="callback"/> through the main-thread queue after some real seconds.</summary>
    internal void Raise(float afterSeconds, Action callback)
    {
        var item = new Scheduled(_clock + afterSeconds, _sequence++, callback);
        int at = _scheduled.Count;
        while (at > 0 && _scheduled[at - 1].Due > item.Due) at--;
        _scheduled.Insert(at, item);
    }

    internal void Add(BannerView banner) => _banners.Add(banner);

    internal void Remove(BannerView banner) => _banners.Remove(banner);

    internal AdOverlay Overlay => _overlay ??= new AdOverlay(World);

    /// <summary>Puts a full-screen ad on screen, with the keyboard; false when another one is up or an interstitial is held.</summary>
    internal bool Present(FullScreenAd ad)
    {
        if (ShowingAd is not null) return false;
        if (ad.Format == AdFormat.Interstitial)
        {
            if (InterstitialHeld())
            {
                World.Log.Info("Test ad network: interstitial held at a level change");
                return false;
            }
            _lastInterstitialShown = _clock;
        }
        ShowingAd = ad;
        World.Input.KeyboardCapture = ad;
        Overlay.ShowFullScreen(ad);
        return true;
    }

    /// <summary>Takes the full-screen ad down (its close button, Escape, or the game).</summary>
    public void CloseShowingAd()
    {
        var ad = ShowingAd;
        if (ad is null) return;
        ShowingAd = null;
        if (World.Input.KeyboardCapture == ad) World.Input.KeyboardCapture = null;
        Overlay.HideFullScreen();
        ad.Dismissed();
    }

    protected override void FrameUpdate(float deltaTime)
    {
        float realDelta = World.Time.UnscaledDeltaTime;
        _clock += realDelta;
        if (ShowingAd is { } showing)
        {
            if (World.Input.GetCapturedKeyDown(Key.Escape)) CloseShowingAd();
            else Overlay.Tick(showing, realDelta);
        }
        if (_banners.Count > 0 || _overlay is not null) Overlay.PlaceBanners(_banners);
        RaiseDue();
    }

    private void RaiseDue()
    {
        int due = 0;
        while (due < _scheduled.Count && _scheduled[due].Due <= _clock) due++;
        if (due == 0) return;
        // One hand-over a frame: the queue is drained after this phase, so a batch never waits
        // behind another one.
        if (_batch.Count == 0) World.MainThread.Post(_raiseBatch);
        for (int i = 0; i < due; i++) _batch.Add(_scheduled[i].Callback);
        _scheduled.RemoveRange(0, due);
    }

    // On the game thread, at the end of the frame; callbacks that raise more events raise them
    // on the network's clock like any other.
    private void RaiseBatch()
    {
        for (int i = 0; i < _batch.Count; i++)
        {
            try
            {
                _batch[i]();
            }
            catch (Exception e)
            {
                World.Log.Exception(e, "An ad network callback failed");
            }
        }
        _batch.Clear();
    }

    private readonly record struct Scheduled(double Due, long Sequence, Action Callback);
}
