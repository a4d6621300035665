/*
 * Builds the rules that both a game run and the validate command apply to the deployment settings,
 * joining a fixed array shared by all calls with a language rule made anew on each call, since
 * that one depends on the content folder.
 */
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;

namespace Schoolday;

/// <summary>The typed deployment settings, checked when a run starts (content/settings.yaml and every --set).</summary>
internal static class SettingRules
{
    /// <summary>
    /// These rules need nothing from the content folder. The timeout's range starts at 0.1, so 0
    /// falls outside it, unlike the ads numbers, whose ranges start at 0.
    /// </summary>
    public static readonly SettingRule[] All =
    [
        SettingRule.Flag("developer_fps"),
        SettingRule.Flag("developer_logs"),
        SettingRule.Flag("developer_ads_panel"),
        SettingRule.Flag("developer_refetch_key"),
        SettingRule.Flag("ads_fill"),
        SettingRule.Flag("ads_fill_banner"),
        SettingRule.Flag("ads_fill_interstitial"),
        SettingRule.Flag("ads_fill_rewarded"),
        SettingRule.Flag("ads_fill_rewarded_interstitial"),
        SettingRule.Number("ads_init_seconds", 0, 3600),
        SettingRule.Number("ads_load_seconds", 0, 3600),
        SettingRule.Number("ads_reward_seconds", 0, 3600),
        SettingRule.Number("ads_reward_amount", 0, 1_000_000),
        SettingRule.Number("more_apps_timeout_seconds", 0.1, 120),
        SettingRule.DataFileName("more_apps_cache_file"),
    ];

    /// <summary>Every rule, with the languages a content folder ships (and the pseudo-language) for language=.</summary>
    public static SettingRule[] For(string contentRoot)
    {
        var strings = Strings.Load(contentRoot, null);
        // Ordinal order keeps the message's list the same whatever the machine's culture.
        var codes = strings.Tables.Select(t => t.Language).Order(StringComparer.Ordinal).ToArray();
        // The codes only word the message; strings.Knows decides what is accepted, so the rule
        // keeps the loaded tables' object alive.
        return [.. All, new SettingRule(Strings.Setting, "one of " + string.Join(", ", codes), strings.Knows)];
    }
}
