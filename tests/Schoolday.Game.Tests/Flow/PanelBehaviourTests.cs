/*
 * Replays faults players reported against the shipped scenes, one headless world per case.
 * A_panel_behaves takes a sentence from Faults, looks up the action stored under it in Cases and
 * runs it. Level and Menu build a world that has reached gameplay or the main menu, and the case
 * then presses, clicks or drags by scene path and steps frames before it asserts, because panels
 * and toasts react as frames run. The cases about opening a link pass in an opener that throws and
 * end in one shared check on the toast. Every world is held by a using, so its data folder goes
 * even when an assert fails.
 */
using System.ComponentModel;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Interaction;
using Schoolday.Game.Services;
using Schoolday.Game.Util;

namespace Schoolday.Game.Tests.Flow;

// Panels as a player meets them in the shipped scenes: each case is a fault a player reported.
public sealed class PanelBehaviourTests
{
    private const string Shop = "HUD/ShopPanel/Card";

    /// <summary>
    /// Computed on each read, so it may stand above Cases: static initialisers run in text order,
    /// and a field here would meet a Cases that is still null. The theory gets the sentence rather
    /// than the delegate, which makes it the name of the test in the results.
    /// </summary>
    public static TheoryData<string> Faults => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_panel_behaves(string fault) => Cases[fault]();

    /// <summary>
    /// The keys serve as test names and as lookup keys. The index initialiser overwrites silently,
    /// so two cases with the same sentence would leave just the later one running.
    /// </summary>
    private static readonly Dictionary<string, Action> Cases = new()
    {
        ["back closes the clothes shop as its X does"] = () =>
        {
            using var game = Level(2);
            game.Get<CustomizationTrigger>("Activities/GetDressed/Mirror").SetTrigger();
            BackClosesTheShop(game);
        },
        ["back closes the shirt panel as its X does"] = () =>
        {
            using var game = Level(2);
            game.Click("HUD/ClothesButton");
            BackClosesTheShop(game);
        },
        ["the settings card is opaque"] = () =>
        {
            using var game = Menu();
            game.Click("Canvas/Home/Settings");
            Assert.Equal(1f, game.Get<Image>("Canvas/SettingsPanel/Card").color.A);
        },
        ["closing the settings keeps the featured card and its badge"] = () =>
        {
            using var game = Menu();
            // Checked before the settings open as well as after they close, so that a promotion
            // which was never showing can't be mistaken for one the settings removed.
            // ActiveInHierarchy also requires the parents to be on.
            string[] promotions = ["Canvas/MoreApps/2/NewBadge", "Canvas/MoreApps/2/Hint", "Canvas/Big/Promo"];
            Assert.All(promotions, path => Assert.True(game.Find(path).ActiveInHierarchy, path));
            game.Click("Canvas/Home/Settings");
            game.Click("Canvas/SettingsPanel/Card/Done");
            game.Frames(1);
            Assert.All(promotions, path => Assert.True(game.Find(path).ActiveInHierarchy, path));
            Assert.True(game.Find("Canvas/Home").ActiveSelf);
        },
        ["reopening the wardrobe shows one objective line"] = () =>
        {
            using var game = Level(2);
            var wardrobe = game.Get<ButtonEventsAssign>("Activities/GetDressed/Wardrobe");
            wardrobe.OnButtonClick.Invoke();
            game.Frames(1);
            // Leaving through Done and opening again is what sets up the fault: the second opening
            // has to start from the state the first one left behind.
            game.Click("Activities/GetDressed/Hud/Done");
            wardrobe.OnButtonClick.Invoke();
            game.Frames(1);
            // Collects the names of the lines that are showing, so the comparison fails both on a
            // missing line and on an extra one. A leftover "Leave" would give ["Pick", "Leave"]
            // instead of ["Pick"].
            var lines = new[] { "Find", "Pick", "Leave" }.Where(line => game.Find("Activities/GetDressed/Hud/Objective/" + line).ActiveInHierarchy);
            Assert.Equal(["Pick"], lines);
        },
        ["a wrong slot's red glow clears once the piece is back"] = () =>
        {
            using var game = Level(5);
            const string puzzle = "Activities/Class/Level/PuzzleUI/Puzzle";
            game.Find(puzzle).GetComponent<PuzzleManager>()!.StartPuzzle();
            game.Frames(2);
            var pictures = game.Find(puzzle + "/Pictures").Transform;
            // Finds the picture in play by its active state instead of by a fixed name. Single
            // throws unless exactly one child of Pictures is on, and that child's path then leads
            // to its pieces.
            var picture = Enumerable.Range(0, pictures.ChildCount).Select(i => pictures.GetChild(i).SceneObject).Single(p => p.ActiveSelf);
            var glow = game.Find(puzzle + "/Board/Slot2").Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
            // Piece1 dropped on Slot2 is the mismatch. Two frames later the slot's glow must be
            // off and the piece's Dragger enabled, so that the player can try again.
            game.Drag(picture.Path + "/Piece1", puzzle + "/Board/Slot2");
            game.Frames(2);
            Assert.False(glow.Enabled);
            Assert.True(game.Get<Dragger>(picture.Path + "/Piece1").Enabled);
        },
        ["the offline notice says the same on the menu and on the strip"] = () =>
        {
            using var game = new GameWorld(offline: true);
            game.Load("Splash").Frames(2);
            game.Load("MainMenu").Frames(2);
            string heading = game.Get<TextLabel>("Canvas/OfflineAlert/Panel/Heading").text;
            string message = game.Get<TextLabel>("Canvas/OfflineAlert/Panel/Message").text;
            Assert.True(game.Find("Canvas/OfflineAlert").ActiveSelf && game.Find("Services/OfflineBanner").ActiveSelf);
            // The strip holds both menu texts in one line: a heading "Offline" with the message
            // "Check the network." must read "Offline: check the network", with the first letter
            // lowered and the full stop trimmed.
            Assert.Equal(game.Get<TextLabel>("Services/OfflineBanner/Strip/Label").text,
                heading + ": " + char.ToLowerInvariant(message[0]) + message[1..].TrimEnd('.'));
        },
        ["rate us says so when no browser opens"] = () => NoBrowser(game => game.Click("Canvas/Home/Rate")),
        ["privacy says so when no browser opens"] = () => NoBrowser(game => game.Click("Canvas/Home/Privacy")),
        ["read the policy says so when no browser opens"] = () => NoBrowser(game => game.Click("Canvas/PrivacyScreen/Panel/Card/Visit"), accepted: false),
        ["the store page of a rating says so when no browser opens"] = () =>
        {
            using var game = Level(0, NoBrowserHere);
            // Calls the store link directly instead of clicking through the prompt. The static
            // instance is filled by loading the gameplay scene, so Level has to come first.
            StarRate.instance!.OpenURL();
            AssertToldNoBrowser(game);
        },
    };

    // Reported with the faults above but not seen here, on any seed or way of closing the prompt:
    // kept as a guard.
    [Theory]
    [InlineData("HUD/Rating/RatePanel/Card/Later")]
    [InlineData(null)]
    public void Closing_the_rating_prompt_leaves_the_completion_panels_promotion(string? close)
    {
        using var game = new GameWorld(seed: 5);                 // a seed whose completion shows the promotion
        game.Load("GamePlay").Seconds(1);
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();
        game.Frames(2);
        // Both must be showing at this point, or the checks after closing would prove nothing
        // about how one affects the other.
        Assert.True(game.Find("HUD/CompletePanel/IH_Complete/Promo").ActiveSelf && game.Find("HUD/Rating/RatePanel").ActiveSelf);

        // A null path stands for the back key; any other value is the button to click.
        if (close is null) game.PressKey(Key.Escape);
        else game.Click(close);
        game.Frames(2);

        Assert.False(game.Find("HUD/Rating/RatePanel").ActiveSelf);
        Assert.True(game.Find("HUD/CompletePanel/IH_Complete/Promo").ActiveInHierarchy);
    }

    /// <summary>The gameplay scene on a saved level, fresh otherwise.</summary>
    private static GameWorld Level(int activity, Action<System.Diagnostics.ProcessStartInfo>? openLink = null)
    {
        var game = new GameWorld(openLink: openLink);
        // Saved before the scene loads, because loading is what picks the activity from these
        // values. Both keys get the same number, so Level(5) starts activity 5 as the highest one
        // unlocked.
        game.Prefs.SetInt(SaveManager.ActivityKey, activity);
        game.Prefs.SetInt(SaveManager.UnlockedLevelsKey, activity);
        game.Load("GamePlay").Seconds(1);
        return game;
    }

    /// <summary>
    /// The menu after its first frame, with the privacy screen accepted unless told otherwise.
    /// Passing accepted: false leaves that screen up, which the policy case needs because the Visit
    /// button sits on it.
    /// </summary>
    private static GameWorld Menu(Action<System.Diagnostics.ProcessStartInfo>? openLink = null, bool accepted = true)
    {
        var game = new GameWorld(openLink: openLink);
        game.Load("MainMenu").Frames(1);
        if (accepted) game.Click("Canvas/PrivacyScreen/Panel/Card/Accept");
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// One press of back must close the shop and go no further. If the same press also reached the
    /// pause handling, the pause panel would open or the time scale would leave 1, so both are
    /// checked.
    /// </summary>
    private static void BackClosesTheShop(GameWorld game)
    {
        game.Frames(1);
        Assert.True(game.Find(Shop).ActiveSelf);
        game.PressKey(Key.Escape);
        game.Frames(1);
        Assert.False(game.Find(Shop).ActiveSelf);
        Assert.False(game.Find("HUD/PausePanel").ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    /// <summary>
    /// Stands in for starting the process and throws the exception type that Process.Start raises
    /// when the system can't launch the opener.
    /// </summary>
    private static void NoBrowserHere(System.Diagnostics.ProcessStartInfo start) =>
        throw new Win32Exception("xdg-open: no method available for opening the link");

    private static void NoBrowser(Action<GameWorld> press, bool accepted = true)
    {
        using var game = Menu(NoBrowserHere, accepted);
        press(game);
        AssertToldNoBrowser(game);
    }

    /// <summary>
    /// Resolves the expected text through the world's own strings, so rewording the toast needs no
    /// change here. With no notifier in the world the actual value is null, and the comparison
    /// fails instead of throwing.
    /// </summary>
    private static void AssertToldNoBrowser(GameWorld game)
    {
        game.Frames(1);
        Assert.Equal(Strings.Of(game.World).Resolve(LinkOpener.NoBrowserToast), game.World.FindSystem<ToastNotifier>()?.Current);
    }
}
