using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;
using Schoolday.Game.Flow;
using Schoolday.Game.Interaction;
using Schoolday.Game.Services;
using Schoolday.Game.Shop;

namespace Schoolday.Game.Tests.Text;

/// <summary>
/// No label's text is wider than its box, in any scene, in every shipped language and in the
/// pseudo-language (every text some 40 % longer): the words the scenes give their labels, and
/// every text the game's code puts into a label (objectives, dialogue, the shop's words, the
/// settings card's values, key names), each tried in the label that shows it.
/// </summary>
public sealed class TextFitTests
{
    internal static GameWorld InLanguage(string code) =>
        new(settings: DeploymentSettings.Load(Path.Combine(GameWorld.ContentRoot, "no-such-settings.yaml"), [KeyValuePair.Create(Strings.Setting, code)]));

    /// <summary>Every shipped language, and the pseudo-language.</summary>
    public static TheoryData<string> Languages() => new(Strings.Load(GameWorld.ContentRoot, null).Languages.Append(PseudoLanguage.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_scene_fits_its_box(string language)
    {
        var fit = new LabelFit(GameWorld.ContentRoot);
        var overflows = new List<string>();
        foreach (var scene in LabelCensus.Scenes())
        {
            using var game = InLanguage(language).Load(scene);
            game.Frames(2);
            OpenSettings(game);
            var strings = Strings.Of(game.World);
            foreach (var label in LabelCensus.All(game.World))
            {
                foreach (var text in TextsShownIn(game.World, strings, label).Prepend(label.text))
                {
                    if (LabelCensus.Overflow(fit, label, text) is { } problem) overflows.Add(scene + " " + problem);
                }
            }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }

    // The settings card builds its pages when it first opens.
    private static void OpenSettings(GameWorld game)
    {
        foreach (var pages in LabelCensus.Components<SettingsPages>(game.World))
        {
            pages.SceneObject.SetActive(true);
            for (var parent = pages.Transform.Parent; parent is not null; parent = parent.Parent) parent.SceneObject.SetActive(true);
        }
        game.Frames(1);
    }

    // What the game's code writes into a label, by the component that owns it.
    private static IEnumerable<string> TextsShownIn(World world, Strings strings, TextLabel label)
    {
        IEnumerable<string> Ids(string prefix) => strings.Tables.First(t => t.Language == Strings.English).Ids
            .Where(id => id.StartsWith(prefix, StringComparison.Ordinal)).Select(strings.Get);
        // Escape and the arrows are never an action's key; they only show in "keeps its own job".
        string[] reserved = ["key.escape", "key.up", "key.down", "key.left", "key.right"];
        var keyNames = Ids("key.").Except(reserved.Select(strings.Get)).Append("W").ToList();
        var levelNames = new[] { "wake_up", "brush_teeth", "get_dressed", "breakfast", "drive_to_school", "class", "sneak_past_the_teacher", "birthday", "bedtime" }
            .Select(level => strings.Get("levels." + level)).ToList();

        foreach (var objective in LabelCensus.Components<Objective>(world))
            if (objective.Line == label) return Ids("objective.");
        foreach (var dialogue in LabelCensus.Components<DialogueManager>(world))
        {
            if (dialogue.dialogueText == label) return Ids("dialogue.");
            if (dialogue.nameText == label) return Ids("speaker.");
        }
        foreach (var ui in LabelCensus.Components<UIManager>(world))
        {
            if (ui.AlertMsgText == label) return [strings.Get("shop.not_enough_cash"), strings.Get("shop.are_you_sure")];
            if (ui.Pricetxt == label) return [strings.Get("shop.owned"), "$10000"];
            if (ui.TimerTxt == label) return [strings.Format("time.am", "12:30"), strings.Format("time.pm", "12:30")];
        }
        foreach (var shop in LabelCensus.Components<CustomizationManager>(world))
        {
            if (shop.HeadingText == label) return new[] { "shop.hair", "shop.tops", "shop.trousers", "shop.shoes" }.Select(strings.Get);
            if (shop.ShopActionButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) == label)
                return new[] { "shop.buy", "shop.equip", "shop.equipped" }.Select(strings.Get);
        }
        foreach (var levels in LabelCensus.Components<LevelSelection>(world))
            if (levels.LockedNote == label) return levelNames.Select(name => strings.Format("levels.locked", name));
        foreach (var video in LabelCensus.Components<RewardVideoAdCaller>(world))
            if (video.LoadingLabel == label) return [strings.Get("ads.loading_video")];
        if (label.GetComponent<InputPrompt>() is not null) return keyNames;

        // The settings card's rows: a value, a key, or a notice under the keys.
        if (label.SceneObject.GetComponentInParent<SettingsPages>() is null) return [];
        var name = label.SceneObject.Name;
        var parent = label.Transform.Parent?.SceneObject.Name;
        if (name == "Value" && label.Transform.Parent?.Find("More") is null) return [strings.Format("settings.percent", 100), "2.75×"];
        if (name == "Value")
        {
            return new[] { "settings.on", "settings.off", "settings.full_screen", "settings.window", "settings.no_cap", "settings.low", "settings.high" }
                .Select(strings.Get).Concat(strings.Languages.Select(strings.NameOf)).Append(strings.Format("settings.fps", 144)).Append("2560 × 1440");
        }
        if (parent == "Key") return keyNames.Append(strings.Get("settings.press_a_key"));
        if (name == "Notice" && label.Transform.Parent?.Parent?.SceneObject.Name == "Game") return [strings.Get("settings.progress_reset")];
        if (name == "Notice")
            return keyNames.Select(key => strings.Format("settings.key_taken", key, strings.Get("settings.action.forward")))
                .Concat(reserved.Select(key => strings.Format("settings.key_reserved", strings.Get(key))))
                .Append(strings.Get("settings.progress_reset"));
        return [];
    }
}
