using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages.RemoteConfig;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>
/// How the game asks for the remote configuration: with empty attribute records (it tells the
/// service nothing about the player or the app), and again when Space goes down only where the
/// developer setting <see cref="RefetchKeySetting"/> is on, since Space is also the jump key.
/// </summary>
internal static class ConfigFetch
{
    public const string RefetchKeySetting = "developer_refetch_key";

    public static void Request(World world) =>
        world.GetSystem<RemoteConfigClient>().FetchConfigs(default(UserAttributes), default(AppAttributes));

    /// <summary>Whether this run fetches again on Space.</summary>
    public static bool RefetchesOnSpace(World world) => world.Settings.GetBool(RefetchKeySetting, false);

    /// <summary>Fetches again when the developer key went down this frame.</summary>
    public static void OnDeveloperKey(World world, bool enabled)
    {
        if (enabled && world.Input.GetKeyDown(Key.Space)) Request(world);
    }

    private readonly struct UserAttributes;

    private readonly struct AppAttributes;
}
