using System.Globalization;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>What one deployment setting must be, so that a bad value is refused when the game starts instead of when it is used.</summary>
public sealed record SettingRule(string Key, string Expected, Func<string, bool> Accepts)
{
    public static SettingRule Flag(string key) => new(key, "true or false", static s => bool.TryParse(s, out _));

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static SettingRule Number(string key, double min, double max) =>
        new(key, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max);

    /// <summary>The name of a file directly in the data folder.</summary>
    public static SettingRule DataFileName(string key) =>
        new(key, "the name of a file in the data folder (no folder part)", static s => DataFile.NameInFolder(s) is not null);
}
