/*
 * Runs the page that promotes other apps against a real HTTP server on loopback, and checks its
 * download, cache, featured entry, store links and handling of bad answers. A test first sets the
 * server's answers for apps.json and the icons, then creates a Start, which builds the page in a
 * ServicesFixture, and waits for an entry or a log line. The server and the data folder belong to
 * the test and outlive a Start, so a second Start on the same folder plays a later launch that
 * finds the cached files.
 */
using System.Numerics;
using System.Text;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Services;
using Schoolday.Scripting;
using Schoolday.Testing;

namespace Schoolday.Game.Tests.Services;

public sealed class MoreAppsTests : IDisposable
{
    private const string StorePrefix = "https://play.google.com/store/apps/details?id=";
    private const string AmazonPrefix = "amzn://apps/android?p=";

    private readonly string _folder = ServicesFixture.NewDataFolder();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes; the width of 2 is how a test
    /// recognises the loaded icon.
    /// </summary>
    private static readonly byte[] Icon = TestPng.Encode(2, 2, Enumerable.Repeat((byte)200, 16).ToArray());

    public void Dispose()
    {
        _server.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One start of the game with the page, a loading object over it and a menu button beside it.</summary>
    private sealed class Start : IDisposable
    {
        // Downloads get a roomy time-out: a loaded test machine can be slow to answer even on loopback.
        public Start(string folder, string url, params (string, string)[] settings)
        {
            // The caller's settings come after the defaults, so that a test can name a key again
            // and override it, as the slow case does with the time-out.
            Game = new ServicesFixture(folder, [("more_apps_descriptor_url", url), ("more_apps_timeout_seconds", "5"), .. settings]);
            var world = Game.World;
            world.BeginBuild();
            var page = Game.Panel("MoreApps", size: new Vector2(320f, 360f));
            View = page.AddComponent<AppListView>();
            Featured = page.AddComponent<BundleIdList>();
            Page = page.AddComponent<MoreAppsHandler>();
            // Several tests wait for the page's own log lines, so its logging is switched on
            // before the build ends.
            Page.logOn = true;
            Loading = Game.Panel("Loading", page.Transform, new Vector2(100f, 40f));
            var play = Game.Panel("Play", size: new Vector2(120f, 50f));
            // Moved aside by more than the page's width of 320, so that a click on Play does not
            // land on the page.
            play.Transform.LocalPosition = new Vector3(400f, 0f, 0f);
            play.AddComponent<Button>().onClick.AddListener(() => PlayPresses++);
            world.EndBuild();
        }

        public ServicesFixture Game { get; }
        public MoreAppsHandler Page { get; }
        public AppListView View { get; }
        public BundleIdList Featured { get; }
        public SceneObject Loading { get; }
        public int PlayPresses { get; private set; }

        /// <summary>
        /// Null while no entry is shown, so that a test can keep polling it while one entry gives
        /// way to the next.
        /// </summary>
        public string? ShownTitle => View.Entries.Count == 0 ? null : View.Entries[0].Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.text;

        /// <summary>
        /// Needs an entry in the view, so call it after UntilShown. Null means that the entry has
        /// no icon object or that its image has no sprite.
        /// </summary>
        public Sprite? ShownIcon => View.Entries[0].Transform.Find("Icon")?.SceneObject.GetComponent<Image>()!.sprite;

        /// <summary>
        /// The download finishes in its own time on other threads, so this waits for the entry
        /// instead of stepping a set number of frames.
        /// </summary>
        public void UntilShown() => Game.UntilReal(() => View.Entries.Count == 1);

        /// <summary>The menu still answers: its other button takes a click.</summary>
        public void AssertMenuWorks()
        {
            // Compared with the count before the click, not with 1, so that the check can be made
            // more than once in a test.
            int before = PlayPresses;
            Game.Click("Canvas/Play");
            Assert.Equal(before + 1, PlayPresses);
        }

        public void Dispose() => Game.Dispose();
    }

    private string Descriptor(int version, params (string Title, string Id)[] apps)
    {
        // The app's place in the list numbers its icon, so the first app asks for icon0.png and a
        // test must serve that path. Titles and ids go in without escaping, so they must contain
        // no quote or backslash.
        var list = string.Join(",", apps.Select((a, i) => $$"""{ "AppTitle": "{{a.Title}}", "IconUrl": "{{_server.Url($"icon{i}.png")}}", "Id": "{{a.Id}}", "Extra": 1 }"""));
        return $$"""{ "Version": {{version}}, "AppsList-Android": [{{list}}], "AppsList-iOS": [] }""";
    }

    private string CachePath => Path.Combine(_folder, "more-apps.json");

    /// <summary>
    /// The number is the entry's place in the descriptor, not the app's id.
    /// </summary>
    private string IconFile(int i) => Path.Combine(_folder, $"MoreAppIcon_{i}.png");

    // Texts from the web are cut before anything lays them out: a long title costs the menu nothing.
    [Fact]
    public void A_huge_title_is_cut_to_what_a_card_shows()
    {
        _server.Serve("apps.json", Descriptor(0, (new string('W', 200_000), "com.example.long")));
        _server.Serve("icon0.png", Icon);

        using var start = new Start(_folder, _server.Url("apps.json"));
        start.UntilShown();

        Assert.Equal(new string('W', 80), start.ShownTitle);
        start.AssertMenuWorks();
    }

    [Fact]
    public void A_first_version_0_descriptor_is_cached_and_shown_and_a_later_start_rejects_it()
    {
        string descriptor = Descriptor(0, ("Puzzle Town", "com.example.puzzle"));
        _server.Serve("apps.json", descriptor);
        _server.Serve("icon0.png", Icon);

        using (var first = new Start(_folder, _server.Url("apps.json")))
        {
            first.UntilShown();
            Assert.Equal("Puzzle Town", first.ShownTitle);
            Assert.Equal(2, first.ShownIcon!.Width);
            Assert.False(first.Loading.ActiveSelf);
            // The cache holds the descriptor's text just as it was downloaded, and the icon file
            // the same bytes as were served.
            Assert.Equal(descriptor, File.ReadAllText(CachePath));
            Assert.Equal(Icon, File.ReadAllBytes(IconFile(0)));
            Assert.True(first.Game.Logged("MoreAppsPage: First time file load"));
        }

        using var later = new Start(_folder, _server.Url("apps.json"));
        // The cached descriptor already has version 0, and an equal version does not count as new,
        // so this start shows nothing and its loading object stays.
        later.Game.UntilReal(() => later.Game.Logged("MoreAppsPage: Downloaded version is not new."));
        later.Game.Frames(3);
        Assert.Empty(later.View.Entries);
        Assert.Null(later.Page.CurrentDescriptor);
        Assert.True(later.Loading.ActiveSelf);
        // One request for each start: a cached descriptor does not spare the download.
        Assert.Equal(2, _server.Requests("apps.json"));
    }

    [Fact]
    public void A_newer_descriptor_on_a_later_start_deletes_the_icons_of_its_entries_before_showing()
    {
        _server.Serve("apps.json", Descriptor(0, ("A", "com.a")));
        _server.Serve("icon0.png", Icon);
        using (var first = new Start(_folder, _server.Url("apps.json"))) first.UntilShown();

        byte[] old = Encoding.ASCII.GetBytes("old icon");
        // Four old icons are planted but the update lists three apps, so the file at index 3 must
        // survive: only the icons of listed entries are deleted.
        for (int i = 0; i < 4; i++) File.WriteAllBytes(IconFile(i), old);
        string update = Descriptor(1, ("A", "com.a"), ("B", "com.b"), ("C", "com.c"));
        _server.Serve("apps.json", update);
        _server.Serve("icon0.png", [], status: 404); // no icon arrives: what is left on disk shows the deletion

        using var later = new Start(_folder, _server.Url("apps.json"));
        later.UntilShown();
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(File.Exists(IconFile(i))));
        Assert.Equal(old, File.ReadAllBytes(IconFile(3)));
        Assert.Null(later.ShownIcon);
        Assert.True(later.Game.Logged("MoreAppsPage: Failded to load image"));
        Assert.Equal(update, File.ReadAllText(CachePath));
    }

    [Theory]
    [InlineData("""{ "Version": 0, "AppsList-Android": [] }""")]
    [InlineData("""{ "Version": 0, "AppsList-iOS": [ { "AppTitle": "A", "IconUrl": "x", "Id": "com.a" } ] }""")]
    public void An_empty_or_missing_android_list_clears_the_view_and_features_nothing(string descriptor)
    {
        _server.Serve("apps.json", descriptor);
        using var start = new Start(_folder, _server.Url("apps.json"));
        // Put in by hand, so that an empty view later proves that the page cleared it.
        start.View.Add(null, "left over", () => { });
        // No entry will ever appear here, so the parsed descriptor is the sign that the page has
        // dealt with the answer.
        start.Game.UntilReal(() => start.Page.CurrentDescriptor is not null);
        start.Game.Frames(2);
        Assert.Empty(start.View.Entries);
        Assert.Empty(start.Featured.urls);
        Assert.True(start.Loading.ActiveSelf);
        start.AssertMenuWorks();
    }

    [Fact]
    public void The_only_app_is_featured_even_when_it_is_installed()
    {
        _server.Serve("apps.json", Descriptor(0, ("Mine", "com.installed")));
        _server.Serve("icon0.png", Icon);
        // Installed packages are given as one comma-separated text; the app's id stands second,
        // after a space.
        using var start = new Start(_folder, _server.Url("apps.json"), ("installed_packages", "com.other, com.installed"));
        start.UntilShown();
        Assert.Equal("Mine", start.ShownTitle);
        Assert.True(start.Game.Logged(" ********LaunchOtherApp com.installed"));
        Assert.Equal(["com.installed"], start.Featured.onlyOnDisplay);
    }

    [Theory]
    [InlineData(0, StorePrefix)]
    [InlineData(1, AmazonPrefix)]
    public void A_tap_opens_the_encoded_store_link_and_features_the_other_app(int amazon, string prefix)
    {
        (string Title, string Id)[] apps = [("Ampersand", "com.a&id=b"), ("Spaced", "com.b c")];
        _server.Serve("apps.json", Descriptor(0, apps));
        _server.Serve("icon0.png", Icon);
        _server.Serve("icon1.png", Icon);
        using var start = new Start(_folder, _server.Url("apps.json"));
        // The stored value picks the link: 1 gives the Amazon prefix, 0 the Play one.
        start.Game.World.Prefs.SetInt(MoreAppsHandler.AmazonAdsKey, amazon);
        start.UntilShown();
        // Either app may be featured first, so the test reads which one it was and works out the
        // other from it.
        string tapped = start.Featured.onlyOnDisplay.Single();
        var other = apps.Single(a => a.Id != tapped);
        // Time is stopped before the tap, to show that the button answers even then and that the
        // tap itself sets the scale to 0.01.
        start.Game.World.Time.TimeScale = 0f;

        start.Game.Click("Canvas/MoreApps/Entry0/Button");

        // Left as it is, the & in com.a&id=b would start a second id parameter in the link;
        // encoded, & becomes %26, = becomes %3D and a space %20.
        string encoded = tapped == "com.a&id=b" ? "com.a%26id%3Db" : "com.b%20c";
        Assert.Equal([prefix + encoded], start.Game.Opened);
        Assert.Equal([other.Id], start.Featured.onlyOnDisplay);
        Assert.Equal(0.01f, start.Game.World.Time.TimeScale);
        start.Game.UntilReal(() => start.ShownTitle == other.Title);
        Assert.Equal(2, start.Featured.urls.Count);
    }

    /// <summary>
    /// Each row holds the case's name, the start of the expected log line and a text which that
    /// same line must contain; an empty reason asks for nothing more.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "malformed", "MoreAppsPage: Json parse error", "" },
        { "404", "MoreAppsPage: WWW error: ", "404" },
        { "slow", "MoreAppsPage: WWW error: ", "did not answer within 0.5 s" },
        { "huge", "MoreAppsPage: WWW error: ", "allowed" },
        { "garbage icon", "MoreAppsPage: icon ", "is not a PNG image" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_answers_log_their_line_and_leave_the_menu_working(string answer, string line, string reason)
    {
        switch (answer)
        {
            case "malformed": _server.Serve("apps.json", """{ "Version": 1, "AppsList-Android": [ { "AppTitle": """); break;
            // No answer is registered, so the server replies with its own 404.
            case "404": break;
            // The answer is valid but comes after 5 s, ten times the 0.5 s that this case allows.
            case "slow": _server.Serve("apps.json", Encoding.UTF8.GetBytes(Descriptor(0, ("A", "com.a"))), delay: TimeSpan.FromSeconds(5)); break;
            // One byte over the limit, the smallest body that must be refused.
            case "huge": _server.Serve("apps.json", new byte[MoreAppsHandler.MaxDescriptorBytes + 1]); break;
            default:
                _server.Serve("apps.json", Descriptor(0, ("Garbled", "com.a")));
                var garbage = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(garbage);
                _server.Serve("icon0.png", garbage);
                break;
        }
        using var start = answer == "slow"
            ? new Start(_folder, _server.Url("apps.json"), ("more_apps_timeout_seconds", "0.5"))
            : new Start(_folder, _server.Url("apps.json"));
        start.Game.UntilReal(() => start.Game.Logged(line));
        // Line and reason must stand in one message; two separate messages that hold one each do
        // not pass.
        Assert.Contains(start.Game.Log.Messages(), m => m.StartsWith(line, StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
        start.Game.Frames(3);
        if (answer == "garbage icon")
        {
            // A broken icon costs only the picture: the entry still appears with its title. The
            // other failures concern the descriptor itself, so nothing is shown and no cache file
            // is written.
            Assert.Equal("Garbled", start.ShownTitle);
            Assert.Null(start.ShownIcon);
        }
        else
        {
            Assert.Empty(start.View.Entries);
            Assert.False(File.Exists(CachePath));
        }
        if (answer == "malformed") Assert.True(start.Game.Logged("MoreAppsPage: Error parsing downloaded descriptor file"));
        start.AssertMenuWorks();
    }

    [Fact]
    public void The_timer_features_another_app_after_31_seconds()
    {
        _server.Serve("apps.json", Descriptor(0, ("A", "com.a"), ("B", "com.b")));
        _server.Serve("icon0.png", Icon);
        _server.Serve("icon1.png", Icon);
        using var start = new Start(_folder, _server.Url("apps.json"));
        start.UntilShown();
        string first = start.ShownTitle!;
        start.Page.SceneObject.AddComponent<KEMA>();
        // One frame lets the new timer start before the seconds below are counted.
        start.Game.Frames(1);
        start.Game.Seconds(30.5);
        Assert.Equal(first, start.ShownTitle);
        // Brings the total to 31.1 s, just past the 31 s mark; at 30.5 s the first app still had
        // to be there.
        start.Game.Seconds(0.6);
        // The change of entry may take longer than the frame in which the timer fires, so the new
        // title is waited for.
        start.Game.UntilReal(() => start.ShownTitle != first);
        Assert.Equal(2, start.Featured.urls.Count);
    }
}
