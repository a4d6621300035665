using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Text;
using Schoolday.Game.Services;

namespace Schoolday.Game.Util;

/// <summary>
/// The string ids that the game's code shows outside the settings card (scenes name theirs as
/// "@id" in their own files). Every id here is in content/strings/en.yaml; validate holds both to it.
/// </summary>
public static class GameText
{
    private static readonly TextIds Ids = new();

    /// <summary>Every id the game's code shows: the settings card's and the engine's notices too.</summary>
    public static IEnumerable<string> All => Ids.All.Concat(SettingsText.All).Concat(PreferenceStore.NoticeIds);

    public static readonly string LockedLevel = Ids.Add("levels.locked");
    public static readonly string LevelNumber = Ids.Add("levels.level_number");

    public static readonly string NoBrowser = Ids.Add("toast.no_browser");
    public static readonly string NoInternet = Ids.Add("toast.no_internet");
    public static readonly string SlowInternet = Ids.Add("toast.slow_internet");
    public static readonly string NoVideo = Ids.Add("toast.no_video");
    public static readonly string AdsNotReady = Ids.Add("toast.ads_not_ready");
    public static readonly string LoadingVideo = Ids.Add("ads.loading_video");

    public static readonly string NotEnoughCash = Ids.Add("shop.not_enough_cash");
    public static readonly string AreYouSure = Ids.Add("shop.are_you_sure");
    public static readonly string Equipped = Ids.Add("shop.equipped");
    public static readonly string Equip = Ids.Add("shop.equip");
    public static readonly string Buy = Ids.Add("shop.buy");
    public static readonly string Owned = Ids.Add("shop.owned");

    private static readonly Dictionary<string, string> ShopCategories = new(StringComparer.Ordinal)
    {
        ["Hair"] = Ids.Add("shop.hair"),
        ["Tops"] = Ids.Add("shop.tops"),
        ["Trousers"] = Ids.Add("shop.trousers"),
        ["Shoes"] = Ids.Add("shop.shoes"),
    };

    public static readonly string Morning = Ids.Add("time.am");
    public static readonly string Afternoon = Ids.Add("time.pm");

    /// <summary>The marked form of an id, as a label's <see cref="Engine.UI.TextLabel.Show"/> and a toast take it.</summary>
    public static string Marked(string id) => Strings.IdMark + id;

    /// <summary>A shop category's heading in the player's language; a category it does not know shows its own name.</summary>
    public static string ShopCategory(World world, string category) =>
        ShopCategories.TryGetValue(category, out var id) ? Strings.Of(world).Get(id) : category;

    /// <summary>
    /// A clock time as the level gives it ("7:00 AM", "9:30 PM") in the player's language; a time
    /// written otherwise shows as written.
    /// </summary>
    public static string Clock(World world, string time)
    {
        var strings = Strings.Of(world);
        if (time.EndsWith(" AM", StringComparison.Ordinal)) return strings.Format(Morning, time[..^3]);
        if (time.EndsWith(" PM", StringComparison.Ordinal)) return strings.Format(Afternoon, time[..^3]);
        return time;
    }
}
