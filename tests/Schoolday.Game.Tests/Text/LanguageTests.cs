/*
 * Covers how the game picks its language, how a change reaches labels already on screen, and
 * whether any English is left in a Spanish run. The coverage test walks through menus and dialogue
 * and hands each state to NotSpanish, which compares all labels with the string tables. The other
 * tests start a GameWorld with a chosen system language, stored preference or setting, and read
 * back the language, the label texts and the log. Preferences must be written before the strings
 * are first asked for, as the start-up choice depends on them.
 */
using System.Text.RegularExpressions;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;
using Schoolday.Game.Interaction;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Text;

public sealed partial class LanguageTests
{
    // A count of stars reads "x 3" in every language.
    [GeneratedRegex(@"^x \d+$")]
    private static partial Regex CountPattern();

    // Text that reads the same in every language: the game's and people's names, and the test ad
    // network's own overlay (a stand-in for a third party's screens, which the game does not word).
    private static readonly string[] Names = ["Schoolday", "Lily"];
    /// <summary>
    /// Matched as prefixes of a label's path; the closing slash limits each to what lies below that
    /// object.
    /// </summary>
    private static readonly string[] OutsideTheGame = ["AdOverlay/", "Canvas/AdsTest/"];

    // The only texts that Spanish words as English does.
    private static readonly string[] SameInBoth = ["{0} fps", "{0} %", "Tab"];

    /// <summary>
    /// Every label shown or ready to show reads Spanish: a text of the Spanish table that is not
    /// also English (a format with its placeholders filled in counts), a name, or no words at all
    /// ("$0", "7:00", "2 / 6").
    /// </summary>
    private static List<string> NotSpanish(World world)
    {
        // An id without a text gives "", which does no harm, as a label without letters passes
        // anyway.
        static HashSet<string> Texts(StringTable table) => table.Ids.Select(id => table.TryGet(id, out var t) ? t : "").ToHashSet(StringComparer.Ordinal);
        var tables = Strings.Of(world).Tables.ToList();
        var texts = Texts(tables.First(t => t.Language == "es"));
        // Takes out each Spanish entry that equals an English text, apart from the agreed ones.
        // Were "Play" left untranslated in the Spanish table, it would drop out here and the label
        // showing it would be reported.
        texts.ExceptWith(Texts(tables.First(t => t.Language == Strings.English)).Except(SameInBoth));
        // Regex.Escape turns the opening brace into "\{" and leaves the closing one, which is why
        // the pattern looks for a backslash first. "{0} fps" thus ends up matching "144 fps".
        var formats = texts.Where(t => t.Contains('{')).Select(t => new Regex("^" + Regex.Replace(Regex.Escape(t), @"\\\{\d+}", ".+") + "$")).ToList();
        // The single capital letter lets key names such as "W" through.
        bool Spanish(string text) =>
            !text.Any(char.IsLetter) || Names.Contains(text) || texts.Contains(text) || formats.Any(f => f.IsMatch(text))
            || (text.Length == 1 && char.IsAsciiLetterUpper(text[0])) || CountPattern().IsMatch(text);
        return LabelCensus.All(world)
            .Where(label => !OutsideTheGame.Any(root => label.SceneObject.Path.StartsWith(root, StringComparison.Ordinal)))
            .Where(label => !Spanish(label.text.Trim()))
            .Select(label => $"{label.SceneObject.Path}: '{label.text}'").ToList();
    }

    [Fact]
    public void In_Spanish_no_English_is_left_in_the_menus_the_HUD_and_the_first_levels_dialogue()
    {
        // Gathers findings from all screens, so one failing run names every label left in English
        // instead of stopping at the first.
        var left = new List<string>();
        using (var game = TextFitTests.InLanguage("es").Load("MainMenu"))
        {
            game.Frames(2);
            // The card builds its pages when it first opens, so it has to be active before a page
            // is shown.
            game.Find("Canvas/SettingsPanel").SetActive(true);
            var pages = game.Get<SettingsPages>("Canvas/SettingsPanel");
            for (int page = 0; page < 5; page++)
            {
                pages.ShowPage(page);
                // Gives the new page a frame to fill its labels before they are read.
                game.Frames(1);
                left.AddRange(NotSpanish(game.World));
            }
            game.Load("LevelSelection");
            game.Frames(2);
            left.AddRange(NotSpanish(game.World));
        }
        using (var game = TextFitTests.InLanguage("es"))
        {
            // Must be stored before the scene loads, since GamePlay takes the level to start from
            // it.
            game.Prefs.SetInt("Activity", 0);
            game.Load("GamePlay");
            game.Frames(2);
            left.AddRange(NotSpanish(game.World));
            // Mom wakes the player: her three sentences, each typed out, and her name above them.
            var dialogue = DialogueManager.Instance;
            game.Until(() => dialogue.isDialoging, timeout: 20);
            for (int sentence = 0; sentence < 3; sentence++)
            {
                // Leaves time for the sentence to be typed out; a text cut off halfway would match
                // no table entry and be reported as English.
                game.Seconds(3);
                Assert.Equal(Strings.Of(game.World).Get("speaker.mom"), dialogue.nameText.text);
                Assert.NotEqual("", dialogue.dialogueText.text);
                left.AddRange(NotSpanish(game.World));
                dialogue.DisplayNextSentence(true);
            }
        }
        // Labels that stay on screen are collected once per pass, so repeats are dropped from the
        // message.
        Assert.True(left.Count == 0, string.Join("\n", left.Distinct()));
    }

    [Theory]
    [InlineData("es-MX", "", "", "es")]      // the first start follows the system's language
    [InlineData("fr-FR", "", "", "en")]      // one the game lacks falls back to English
    [InlineData("", "", "", "en")]           // so does a system that names none
    [InlineData("en-GB", "es", "", "es")]    // a stored choice holds over the system's
    [InlineData("es-ES", "en", "", "en")]
    [InlineData("en-US", "es", "pseudo", "pseudo")] // --set language= holds over both for the run
    public void The_language_of_a_start(string system, string stored, string set, string expected)
    {
        // The file does not exist, so the settings hold nothing but the pair given here. An empty
        // value passes no pair at all, which leaves the choice to the stored and system languages.
        var settings = DeploymentSettings.Load(Path.Combine(GameWorld.ContentRoot, "no-such-settings.yaml"),
            set.Length == 0 ? [] : [KeyValuePair.Create(Strings.Setting, set)]);
        using var game = new GameWorld(settings: settings, systemLanguage: system);
        // Written after the world is built but before Strings.Of, which is early enough to count.
        // An empty string stands for a player who has never chosen.
        if (stored.Length > 0) game.Prefs.SetString(Strings.PreferenceKey, stored);
        Assert.Equal(expected, Strings.Of(game.World).Language);
    }

    /// <summary>
    /// The codeset after the dot and the modifier after "@" are dropped, and the underscore becomes
    /// a hyphen. Of a list such as "es:en" the first entry counts. "C", "POSIX" and an unset
    /// variable name no language and give "", which the start-up rules above turn into English.
    /// </summary>
    [Theory]
    [InlineData("es_MX.UTF-8", "es-MX")]
    [InlineData("es_ES.UTF-8@euro", "es-ES")]
    [InlineData("es:en", "es")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData(null, "")]
    public void A_locale_variable_reads_as_a_language_tag(string? variable, string tag) => Assert.Equal(tag, SystemLanguage.Tag(variable));

    [Fact]
    public void A_stored_language_the_game_lacks_is_logged_and_the_system_language_used()
    {
        using var game = new GameWorld();
        // The code is in neither table, so it is passed over with a log line, and the start goes
        // on as if nothing were stored.
        game.Prefs.SetString(Strings.PreferenceKey, "xx");
        Assert.Equal("en", Strings.Of(game.World).Language);
        Assert.Contains("Setting Language = xx is no language of the game (one of en, es); using en", game.Log.Messages());
    }

    [Fact]
    public void A_change_of_language_during_a_level_relabels_the_objective_the_clock_and_the_key_prompts()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 0);
        game.Load("GamePlay");
        game.Seconds(1);
        // The three labels are fetched once and read again after the change, so the test shows
        // that the same objects are rewritten in place, without loading the level again.
        var objective = game.Get<TextLabel>("HUD/Objective/Card/Line");
        var clock = game.Get<TextLabel>("HUD/Clock/Time");
        var jump = game.Get<TextLabel>("HUD/Controls/Jump/Prompt/Label");
        Assert.Equal(("Time to get up!", "7:00 AM", "Space"), (objective.text, clock.text, jump.text));

        PlayerSettings.UseLanguage(game.World, "es");
        // The new texts are expected after one more frame.
        game.Frames(1);

        Assert.Equal(("¡Hora de levantarse!", "7:00 a. m.", "Espacio"), (objective.text, clock.text, jump.text));
    }

    [Fact]
    public void Choosing_Spanish_on_the_settings_card_relabels_the_screen_keeps_the_choice_and_leaves_paths_and_logs_English()
    {
        // Shared by both worlds below, it plays the part of the saved preferences that outlive a
        // restart.
        var prefs = new PreferenceStore();
        using (var game = new GameWorld(prefs: prefs).Load("MainMenu"))
        {
            game.Frames(2);
            game.Find("Canvas/SettingsPanel").SetActive(true);
            var pages = game.Get<SettingsPages>("Canvas/SettingsPanel");
            // Pages count from 0; this one, the fifth, holds the language row.
            pages.ShowPage(4);
            game.Frames(1);
            var play = game.Get<TextLabel>("Canvas/Home/Play/Label");
            Assert.Equal("Play", play.text);

            // One step forward from English lands on Spanish.
            game.Click("Canvas/SettingsPanel/Card/Pages/Game/Language/More");
            game.Frames(1);

            Assert.Equal(("Jugar", "Español"), (play.text, game.Get<TextLabel>("Canvas/SettingsPanel/Card/Pages/Game/Language/Value").text));
            Assert.Equal("Idioma", game.Get<TextLabel>("Canvas/SettingsPanel/Card/Pages/Game/Language/Name").text);
            // The tab belongs to a page that is not open, so the change reaches beyond the page in
            // view.
            Assert.Equal("Sonido", game.Get<TextLabel>("Canvas/SettingsPanel/Card/Tabs/Sound/Label").text);
            Assert.Equal("es", prefs.GetString(Strings.PreferenceKey));
            Assert.Contains("Setting Language = es", game.Log.Messages());

            // A toast shows Spanish and logs English, as every log line stays.
            game.World.GetSystem<ToastNotifier>().Show(WatchRewardedVideoAd.NoVideoToast);
            Assert.Equal("Lo sentimos, no hay ningún vídeo disponible", game.World.GetSystem<ToastNotifier>().Current);
            Assert.Contains("Toast: Sorry,No Video Available", game.Log.Messages());
        }
        // No language is passed to this second start, so Spanish can only come from the shared
        // preferences.
        using (var next = new GameWorld(prefs: prefs).Load("MainMenu"))
        {
            next.Frames(1);
            Assert.Equal("Jugar", next.Get<TextLabel>("Canvas/Home/Play/Label").text);
        }
    }
}
