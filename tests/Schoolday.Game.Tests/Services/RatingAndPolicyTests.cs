/*
 * Checks the star rating prompt and the privacy policy panel on objects built in code instead of a
 * shipped scene. Prompt and Policy fill in a component between BeginBuild and EndBuild and hand it
 * to the test, which presses it through its public methods and moves time on through the fixture.
 * Links are read from the fixture's Opened list, and what must be remembered from the preferences
 * in the test's folder.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Services;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Services;

public sealed class RatingAndPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so theory rows never see each
    /// other's preferences.
    /// </summary>
    private readonly string _folder = ServicesFixture.NewDataFolder();

    public void Dispose()
    {
        // Runs after the test method, whose using statements have by then disposed the worlds that
        // had the folder open.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static StarRate Prompt(ServicesFixture game)
    {
        var world = game.World;
        world.BeginBuild();
        var rate = game.Panel("RatePanel");
        var stars = new SceneObject[5];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = game.Panel("Star" + i, rate.Transform);
            // The light must stay the star's first child, because Lit reads it through
            // GetChild(0).
            game.Panel("Lit", stars[i].Transform).GetComponent<Image>()!.Enabled = false;
        }
        var thanks = game.Panel("ThanksPanel");
        var prompt = world.CreateObject("Rating").AddComponent<StarRate>();
        prompt.RatePanel = rate;
        prompt.thanksPanel = thanks;
        prompt.starButtons = stars;
        rate.SetActive(false);
        thanks.SetActive(false);
        world.EndBuild();
        return prompt;
    }

    private static bool[] Lit(StarRate prompt) =>
        prompt.starButtons.Select(s => s.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Enabled).ToArray();

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_completion_opens_the_prompt_only_while_the_saved_activity_index_is_even(int activity, bool opens)
    {
        using var game = new ServicesFixture(_folder);
        var prompt = Prompt(game);
        // Saved after the prompt is built, so the row with 3 passes only if the index is read at
        // ShowStart.
        game.World.Prefs.SetInt(SaveManager.ActivityKey, activity);
        StarRate.instance!.ShowStart();
        Assert.Equal(opens, prompt.RatePanel.ActiveSelf);
    }

    /// <summary>
    /// The star is a zero-based index, so 3 is the fourth star and must light the first four: true,
    /// true, true, true, false.
    /// </summary>
    [Theory]
    [InlineData(3, 2.0)]
    [InlineData(4, 2.0)]
    public void Four_or_five_stars_send_the_player_to_the_store_once_for_good(int star, double delay)
    {
        using var game = new ServicesFixture(_folder);
        var prompt = Prompt(game);
        prompt.ShowStart();
        prompt.clickStar(star);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= star), Lit(prompt));
        // Brackets the delay: at about 1.9 s nothing may have opened, at about 2.1 s the link must
        // have.
        game.Seconds(delay - 0.1);
        Assert.Empty(game.Opened);
        game.Seconds(0.2);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.schoolday.game"], game.Opened);
        Assert.Equal(1, game.World.Prefs.GetInt(StarRate.VisitedKey));
        Assert.False(prompt.RatePanel.ActiveSelf || prompt.thanksPanel.ActiveSelf);

        // The stored visit now keeps the panel shut, although the same call opened it above.
        prompt.ShowStart();
        Assert.False(prompt.RatePanel.ActiveSelf);
    }

    /// <summary>
    /// Index 5 lies one past the last of the five stars: it lights none, yet takes the same path to
    /// the thanks panel as index 2.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true, true, false, false })]
    [InlineData(5, new[] { false, false, false, false, false })]
    public void Fewer_stars_or_a_press_past_the_last_star_thank_the_player_and_ask_again_later(int star, bool[] lit)
    {
        using var game = new ServicesFixture(_folder);
        var prompt = Prompt(game);
        prompt.ShowStart();
        prompt.clickStar(star);
        Assert.Equal(lit, Lit(prompt));
        // Checks at about 1.4 s and 1.6 s, so the thanks panel has to appear between the two.
        game.Seconds(1.4);
        Assert.False(prompt.thanksPanel.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(prompt.thanksPanel.ActiveSelf);
        Assert.False(prompt.RatePanel.ActiveSelf);
        Assert.Empty(game.Opened);

        prompt.close(prompt.thanksPanel);
        prompt.ShowStart();
        Assert.True(prompt.RatePanel.ActiveSelf);
    }

    private static (PolicyManager Policy, List<string> Accepted) Policy(ServicesFixture game)
    {
        var accepted = new List<string>();
        var world = game.World;
        world.BeginBuild();
        var panel = game.Panel("PolicyPanel");
        var policy = world.CreateObject("Policy").AddComponent<PolicyManager>();
        policy.PolicyPanel = panel;
        policy.url = "https://example.com/privacy";
        // Must be added before EndBuild: when the policy was accepted earlier, the event has
        // already fired by the time this method returns.
        policy.OnAcceptPolicy.AddListener(() => accepted.Add("accepted"));
        panel.SetActive(false);
        world.EndBuild();
        return (policy, accepted);
    }

    [Fact]
    public void A_policy_accepted_once_lets_every_later_start_continue_at_once()
    {
        using (var first = new ServicesFixture(_folder))
        {
            var (policy, accepted) = Policy(first);
            Assert.True(policy.PolicyPanel.ActiveSelf);
            Assert.Empty(accepted);
            // Visiting the site only opens the link; it must not count as acceptance, so the panel
            // stays.
            policy.VisitWebsite();
            Assert.Equal(["https://example.com/privacy"], first.Opened);
            Assert.True(policy.PolicyPanel.ActiveSelf);

            policy.AcceptOurPrivacyPolicy();
            Assert.Equal(["accepted"], accepted);
            Assert.False(policy.PolicyPanel.ActiveSelf);
            first.Frames(1);
        }
        // Two starts, because the first one must not use up the stored acceptance.
        for (int start = 0; start < 2; start++)
        {
            using var later = new ServicesFixture(_folder);
            var (policy, accepted) = Policy(later);
            Assert.Equal(["accepted"], accepted);
            Assert.False(policy.PolicyPanel.ActiveSelf);
        }
    }
}
