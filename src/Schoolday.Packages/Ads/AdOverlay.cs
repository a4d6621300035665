/*
 * Turns the state kept by MobileAds into canvas elements, and decides nothing itself about which
 * ad may show or when. MobileAds makes one instance on first use, and the constructor builds the
 * full-screen panel once, so later calls only switch it on and off. Each frame MobileAds passes
 * its banner list to PlaceBanners and, while a full-screen ad is up, the real time to Tick. Input
 * goes the other way: the close button calls back into MobileAds and a banner's button calls its
 * Tap.
 */
using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Packages.Ads;

/// <summary>
/// The test ads on screen: a canvas above the game's, surviving scene loads, with one element
/// per visible banner and one full-screen panel. Every ad says plainly that it is a test ad.
/// The full-screen panel's close button (and Escape) closes the ad; a rewarded ad counts down
/// to its reward first.
/// </summary>
internal sealed class AdOverlay
{
    private const int SortOrder = 1000;
    private static readonly Color BannerColor = new(0.16f, 0.2f, 0.3f);
    private static readonly Color CoverColor = new(0.05f, 0.06f, 0.1f);
    private static readonly Color VideoColor = new(0.17f, 0.28f, 0.52f);
    private static readonly Color AccentColor = new(0.98f, 0.78f, 0.2f);
    private static readonly Color DarkText = new(0.1f, 0.1f, 0.1f);
    private static readonly Sprite Rounded = Sprite.RoundedRectangle(18f);

    private readonly World _world;
    private readonly Transform _root;
    /// <summary>
    /// An entry is made the first time its banner is visible, stays while the banner is hidden, and
    /// goes once the banner is destroyed.
    /// </summary>
    private readonly Dictionary<BannerView, RectTransform> _bannerElements = new();
    /// <summary>
    /// Scratch list for PlaceBanners, empty between calls; a field so that no list is allocated
    /// each frame.
    /// </summary>
    private readonly List<BannerView> _gone = new();
    private readonly SceneObject _fullScreen;
    private readonly TextLabel _kind;
    private readonly TextLabel _countdown;
    /// <summary>
    /// The value behind the current countdown text, so the label is rewritten only when it changes.
    /// UpdateCountdown computes -2 or a number from 0 up, so -1 matches nothing and forces a write.
    /// </summary>
    private int _shownCountdown = -1;

    public AdOverlay(World world)
    {
        _world = world;
        var root = world.CreateObject("AdOverlay");
        root.SurviveSceneLoads();
        root.AddComponent<Canvas>().sortOrder = SortOrder;
        _root = root.Transform;

        // A dark cover with the "video" in a frame, as an ad network's test creative looks.
        _fullScreen = Element("FullScreenAd", _root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        _fullScreen.AddComponent<Image>().color = CoverColor;
        var centre = new Vector2(0.5f);
        var video = Element("Video", _fullScreen.Transform, centre, centre, centre, new Vector2(0, 10), new Vector2(760, 428));
        Paint(video, VideoColor);
        Label("Title", video.Transform, new Vector2(0, -110), new Vector2(700, 90), "TEST AD", 72, AccentColor);
        _kind = Label("Kind", video.Transform, new Vector2(0, -10), new Vector2(700, 60), "", 34, Color.White);
        _countdown = Label("Countdown", video.Transform, new Vector2(0, 90), new Vector2(700, 50), "", 30, Color.White);

        // Y grows downwards here: anchor and pivot (1, 0) are the top right corner, and the offset
        // (-24, 24) moves the button inwards from both edges.
        var close = Element("Close", _fullScreen.Transform, Vector2.UnitX, Vector2.UnitX, Vector2.UnitX, new Vector2(-24, 24), new Vector2(170, 64));
        Paint(close, AccentColor);
        close.SceneObject.AddComponent<Button>().onClick.AddListener(CloseClicked);
        Label("Text", close.Transform, Vector2.Zero, new Vector2(170, 64), "Close", 30, DarkText);
        _fullScreen.SetActive(false);
    }

    public void ShowFullScreen(FullScreenAd ad)
    {
        _kind.text = ad.Format switch
        {
            AdFormat.Interstitial => "Interstitial",
            AdFormat.Rewarded => "Rewarded video",
            _ => "Rewarded interstitial",
        } + " - " + (ad.AdUnitId.Length > 0 ? ad.AdUnitId : "no ad unit");
        _shownCountdown = -1;
        UpdateCountdown(ad);
        // Banner elements are added under the same root after the panel, so the panel is moved
        // behind them in sibling order at each showing.
        _fullScreen.Transform.SetAsLastSibling();
        _fullScreen.SetActive(true);
    }

    public void HideFullScreen() => _fullScreen.SetActive(false);

    /// <summary>
    /// The ad's clock advances before the text is worked out, so the label includes this frame's
    /// time and the reward message appears in the frame the reward is earned.
    /// </summary>
    public void Tick(FullScreenAd ad, float realSeconds)
    {
        ad.Tick(realSeconds);
        UpdateCountdown(ad);
    }

    /// <summary>Shows an element for each visible banner at its anchor and hides the rest.</summary>
    public void PlaceBanners(IReadOnlyList<BannerView> banners)
    {
        for (int i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!_bannerElements.TryGetValue(banner, out var element))
            {
                if (!banner.IsVisible) continue;
                element = BannerElement(banner);
                _bannerElements.Add(banner, element);
            }
            if (element.SceneObject.ActiveSelf != banner.IsVisible) element.SceneObject.SetActive(banner.IsVisible);
        }
        // Destroying a banner takes it out of the network's list, so the loop above no longer
        // meets it. Walking the elements instead finds it, and this still works when the list
        // passed in is empty.
        foreach (var (banner, element) in _bannerElements)
        {
            if (!banner.IsDestroyed) continue;
            element.SceneObject.Destroy();
            _gone.Add(banner);
        }
        for (int i = 0; i < _gone.Count; i++) _bannerElements.Remove(_gone[i]);
        _gone.Clear();
    }

    /// <summary>
    /// Closing goes through the network, which clears ShowingAd, releases the keyboard, calls
    /// HideFullScreen here and raises the closed event. Hiding the panel alone would leave the ad
    /// counted as showing and block the next one.
    /// </summary>
    private void CloseClicked() => _world.GetSystem<MobileAds>().CloseShowingAd();

    private void UpdateCountdown(FullScreenAd ad)
    {
        // Rounded up, so 4.2 seconds left reads 5, and 0 is reached only when no time remains.
        int seconds = (int)MathF.Ceiling(ad.SecondsToReward);
        // SecondsToReward is also 0 for an ad that does not pay, which would otherwise announce an
        // earned reward.
        if (!ad.Pays) seconds = -2;
        if (seconds == _shownCountdown) return;
        _shownCountdown = seconds;
        _countdown.text = seconds switch
        {
            -2 => "Close the ad to go back to the game",
            0 => "Reward earned! Close the ad to go back to the game",
            _ => "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s",
        };
    }

    private RectTransform BannerElement(BannerView banner)
    {
        var (anchor, pivot) = Anchor(banner.Position);
        // FullWidth is the marker -1, not a length, so it must not reach the element's size. Such
        // a banner stretches between anchors at x 0 and 1 with no extra width: a SmartBanner at
        // Bottom gets (0, 1), (1, 1) and size (0, 50).
        bool fullWidth = banner.Size.Width == AdSize.FullWidth;
        var min = fullWidth ? new Vector2(0f, anchor.Y) : anchor;
        var max = fullWidth ? new Vector2(1f, anchor.Y) : anchor;
        var size = new Vector2(fullWidth ? 0f : banner.Size.Width, banner.Size.Height);
        var element = Element("Banner", _root, min, max, pivot, Vector2.Zero, size);
        element.SceneObject.AddComponent<Image>().color = BannerColor;
        element.SceneObject.AddComponent<Button>().onClick.AddListener(banner.Tap);
        bool large = banner.Size.Kind == AdSizeKind.MediumRectangle;
        var badge = Element("Badge", element.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(6, 6), new Vector2(34, 22));
        Paint(badge, AccentColor);
        Label("Text", badge.Transform, Vector2.Zero, new Vector2(34, 22), "Ad", 16, DarkText);
        string text = large ? "Test ad\n300 x 250" : "Test ad  -  tap to visit";
        var label = Label("Text", element.Transform, Vector2.Zero, Vector2.Zero, text, large ? 30 : 20, Color.White);
        var labelRect = label.SceneObject.GetComponent<RectTransform>()!;
        // Replaces the centred, zero-sized placement from Label so that the text area spans the
        // whole banner, whatever its width.
        labelRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return element;
    }

    /// <summary>
    /// The same point serves as anchor and pivot, which keeps the banner inside the screen: for
    /// BottomRight, its own bottom right corner sits on the screen's. Positions not listed are
    /// centred.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Pivot) Anchor(AdPosition position)
    {
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return (anchor, anchor);
    }

    private static void Paint(RectTransform element, Color color)
    {
        var image = element.SceneObject.AddComponent<Image>();
        image.sprite = Rounded;
        image.color = color;
    }

    /// <summary>
    /// The default size of zero suits elements whose anchors span the parent, such as the
    /// full-screen cover.
    /// </summary>
    private RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size = default)
    {
        var rect = _world.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    private TextLabel Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color color)
    {
        var centre = new Vector2(0.5f);
        var label = Element(name, parent, centre, centre, centre, position, size).SceneObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAlignment.MiddleCenter;
        // Labels lie over the close button and the banners, so they let clicks through to the
        // button beneath.
        label.raycastTarget = false;
        return label;
    }
}
