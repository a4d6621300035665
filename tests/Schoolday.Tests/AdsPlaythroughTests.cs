/*
 * Plays a level's completion and its double-cash offer through the whole game, once with a
 * rewarded video and once with none to load. Play fills in a script template, runs the game with
 * test ad settings and returns two object dumps and the log. The tests then compare cash, the
 * offer button and the ad events.
 */
using System.Text.Json;

namespace Schoolday.Tests;

public sealed class AdsPlaythroughTests
{
    // The ads start after the level has started, so the menus' placements find no ad yet; the
    // network does not pace them, so the completion's placement shows one.
    private static readonly string[] AdSettings =
    [
        "--set", "connectivity_probe_host=127.0.0.1",
        "--set", "ads_interstitial_level_seconds=0",
        "--set", "ads_init_seconds=2.5",
        "--set", "ads_reward_seconds=2",
    ];

    /// <summary>
    /// First throws when no object has the path. The element belongs to the dump, so read it before
    /// the dump is disposed.
    /// </summary>
    private static JsonElement Object(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    /// <summary>
    /// The outcome replaces a placeholder in the script, and the after steps are appended to it as
    /// further list items. The caller owns both returned documents and must dispose them.
    /// </summary>
    private static (JsonDocument End, JsonDocument Interstitial, string[] Log) Play(string outcome, string[] after, params string[] settings)
    {
        using var run = new RunFixture();
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "ads-double-cash.yaml"))
            .Replace("DOUBLE_CASH_OUTCOME", outcome, StringComparison.Ordinal)
            .Replace("DUMP_INTERSTITIAL", run.PathOf("interstitial.json"), StringComparison.Ordinal)
            + string.Concat(after.Select(step => "- " + step + "\n"));
        var (code, _, error) = run.RunGame([.. AdSettings, .. settings, "--headless", "--data-dir", run.DataDir,
            "--script", run.Script(script), "--dump", run.PathOf("end.json"), "--log", run.PathOf("run.log")]);
        Assert.True(code == 0, error);
        // The files are read into memory here, before the run fixture is disposed on return.
        return (JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json"))),
            JsonDocument.Parse(File.ReadAllText(run.PathOf("interstitial.json"))),
            File.ReadAllLines(run.PathOf("run.log")));
    }

    [Fact]
    public void A_completed_level_shows_an_interstitial_and_a_watched_video_pays_the_reward_again()
    {
        // Waiting 2.5 s outlasts the 2 s of ads_reward_seconds, so the reward is earned before the
        // video is closed.
        var (end, interstitial, log) = Play("HandleRewardBasedVideoOpened event received",
            ["wait: 2.5", "click: AdOverlay/FullScreenAd/Close", "wait: 0.5"]);
        using (end)
        using (interstitial)
        {
            Assert.Equal("Interstitial - test/interstitial", Object(interstitial, "AdOverlay/FullScreenAd/Video/Kind")
                .GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "TextLabel")
                .GetProperty("fields").GetProperty("text").GetString());
            // The level's 100 paid twice. The 10 coins in the network's event are not the amount
            // added: that would give 110.
            Assert.Equal(200, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
            Assert.False(Object(end, "HUD/CompletePanel/Card/DoubleCash").GetProperty("active").GetBoolean());
            Assert.Contains("HandleRewardBasedVideoRewarded event received for 10 coins", log);
            Assert.Contains("HandleAdClosed event received", log);
        }
    }

    [Fact]
    public void When_no_rewarded_video_loads_the_player_is_told_and_nothing_more_is_paid()
    {
        // With rewarded fill off, cash stays at the level's own 100 and the offer button stays up.
        var (end, interstitial, _) = Play("Toast: Sorry,No Video Available", ["wait: 1"], "--set", "ads_fill_rewarded=false");
        using (end)
        using (interstitial)
        {
            Assert.Equal(100, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
            Assert.True(Object(end, "HUD/CompletePanel/Card/DoubleCash").GetProperty("active").GetBoolean());
        }
    }
}
