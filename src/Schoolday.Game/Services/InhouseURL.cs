using Schoolday.Engine.Core;
using Schoolday.Packages.RemoteConfig;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Services;

/// <summary>
/// Placed with the more-apps page: fetches the remote configuration when the page opens (which
/// also re-reads the ad settings); a developer build fetches again on Space.
/// </summary>
public sealed class InhouseURL : Behaviour
{
    public MoreAppsHandler moreApps = null!;

    private RemoteConfigClient? _client;
    private bool _refetchOnSpace;

    protected override void OnCreate()
    {
        _client = World.GetSystem<RemoteConfigClient>();
        _refetchOnSpace = ConfigFetch.RefetchesOnSpace(World);
        _client.FetchCompleted += Fetched;
        ConfigFetch.Request(World);
    }

    protected override void OnFrame() => ConfigFetch.OnDeveloperKey(World, _refetchOnSpace);

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.FetchCompleted -= Fetched;
    }

    private void Fetched(FetchStatus status) => moreApps.isURL = true;
}
